using System.Globalization;
using System.Numerics;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Shop;
using Tinmarsh.Game.Sounds;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The shop, opened from the start panel's Shop button: its frame (title, Back) is the screens' shared one; the
/// looks on sale go into <see cref="body"/>, a row of cards for each kind (hands, cones, trails), laid out from
/// the catalog when the screen opens. A card shows the look, its name and its price, or that it is owned or worn;
/// one the wallet cannot pay for is greyed and says how much is missing. Pressing a card buys the look (and wears
/// it), or wears one already owned; the trail row begins with "None", which takes the trail off.
/// </summary>
public sealed class ShopScreen : Component
{
    /// <summary>Cards a row holds; a kind with more looks wraps onto a second row.</summary>
    public const int CardsPerRow = 4;

    public const string CardColour = "#7A2E58";
    public const string WornColour = "#2E9E48";
    public const string TooDearColour = "#4E4450";

    private const float CardWidth = 225f;
    private const float CardHeight = 300f;
    private const float CardGap = 20f;
    private const float HeadingHeight = 70f;
    private const float SectionGap = 20f;

    private static readonly (LookSlot Slot, string Heading)[] Sections = [(LookSlot.Hand, "Hands"), (LookSlot.Cone, "Cones"), (LookSlot.Trail, "Trails behind the chain")];

    private readonly List<Card> _cards = [];
    private readonly List<GameObject> _built = [];
    private IReadOnlyList<ShopItem>? _builtFor;
    private int _builtCount = -1;

    /// <summary>The screen this component fills.</summary>
    public UiScreen screen = null!;

    /// <summary>The area between the title and Back where the items go.</summary>
    public RectTransform body = null!;

    /// <summary>The line under the cards: what the last press did ("Robot is yours", "Robot costs $ 400: $ 120 more to go").</summary>
    public TextLabel? message;

    /// <summary>The cards in drawing order, the trail row's "None" first in its row.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    /// <summary>Called each time the screen opens: lays the cards out (again, if the catalog changed) and shows their state.</summary>
    public void OnOpened()
    {
        if (!ReferenceEquals(_builtFor, ShopCatalog.Items) || _builtCount != ShopCatalog.Items.Count)
        {
            Build();
        }

        Say(string.Empty);
        Refresh();
    }

    /// <summary>What pressing <paramref name="card"/> does: buys the look, wears it, or says what it costs; "None" takes the trail off.</summary>
    public void Press(Card card)
    {
        if (card.Item is not { } item)
        {
            Wardrobe.TakeOffTrail();
            Say("No trail behind the chain");
        }
        else if (Wardrobe.Owns(item))
        {
            Wardrobe.Wear(item);
            Say(item.title + " on");
        }
        else
        {
            switch (Wardrobe.Buy(item))
            {
                case PurchaseResult.Bought:
                    AudioSystem.Play(GameSounds.Purchase);
                    Say(item.title + " is yours");
                    break;
                case PurchaseResult.TooLittle:
                    Say(string.Create(CultureInfo.InvariantCulture, $"{item.title} costs $ {item.price}: $ {item.price - Wallet.Total} more to go"));
                    break;
                default:
                    break;
            }
        }

        Refresh();
    }

    /// <summary>Shows each card as it stands: worn, owned, for sale, or too dear for the wallet.</summary>
    public void Refresh()
    {
        foreach (var card in _cards)
        {
            var item = card.Item;
            var worn = item is null ? Wardrobe.WornIn(LookSlot.Trail) is null : ReferenceEquals(Wardrobe.WornIn(item.Slot), item);
            var owned = item is null || Wardrobe.Owns(item);
            var affordable = owned || item!.price <= Wallet.Total;
            card.Back.Color = Color.FromHex(worn ? WornColour : affordable ? CardColour : TooDearColour);
            card.Picture.Color = affordable ? card.PictureColour : Color.Lerp(card.PictureColour, new Color(0.35f, 0.35f, 0.35f), 0.7f);
            card.Status.Text = item is null ? (worn ? "No trail" : "Take off")
                : worn ? "Wearing" : owned ? "Owned" : string.Create(CultureInfo.InvariantCulture, $"$ {item.price}");
            card.Status.Color = Color.FromHex(affordable ? "#FFE14D" : "#FF9A9A");
            card.Title.Color = Color.FromHex(affordable ? "#FFFFFF" : "#C8BCC4");
        }
    }

    private void Say(string text)
    {
        if (message.Exists())
        {
            message.Text = text;
        }
    }

    private void Build()
    {
        foreach (var old in _built)
        {
            EngineObject.DestroyImmediate(old);
        }

        _built.Clear();
        _cards.Clear();
        _builtFor = ShopCatalog.Items;
        _builtCount = ShopCatalog.Items.Count;
        var y = 0f;
        var items = new List<ShopItem?>();
        foreach (var (slot, heading) in Sections)
        {
            items.Clear();
            if (slot == LookSlot.Trail)
            {
                items.Add(null);
            }

            foreach (var item in ShopCatalog.Items)
            {
                if (item.Slot == slot)
                {
                    items.Add(item);
                }
            }

            var label = Place("Heading " + heading, new Vector2(0f, y + (HeadingHeight * 0.5f)), new Vector2(960f, HeadingHeight - 14f));
            var text = label.GameObject.AddComponent<TextLabel>();
            text.Text = heading;
            text.FontSize = 52f;
            text.Color = Color.FromHex("#FFFFFFCC");
            y += HeadingHeight;
            for (var i = 0; i < items.Count; i++)
            {
                var column = i % CardsPerRow;
                if (i > 0 && column == 0)
                {
                    y += CardHeight + CardGap;
                }

                var x = (column - ((CardsPerRow - 1) * 0.5f)) * (CardWidth + CardGap);
                _cards.Add(BuildCard(items[i], new Vector2(x, y + (CardHeight * 0.5f))));
            }

            y += CardHeight + SectionGap;
        }

        var line = Place("Message", new Vector2(0f, y + 35f), new Vector2(960f, 70f));
        message = line.GameObject.AddComponent<TextLabel>();
        message.FontSize = 44f;
        message.Color = Color.FromHex("#FFFFFF");
    }

    private Card BuildCard(ShopItem? item, Vector2 position)
    {
        var rect = Place(item is null ? "Card None" : "Card " + item.Id, position, new Vector2(CardWidth, CardHeight));
        var back = rect.GameObject.AddComponent<Image>();
        var picture = Child(rect, "Picture", new Vector2(0f, 20f + 75f), new Vector2(150f, 150f)).GameObject.AddComponent<Image>();
        var (colour, texture) = PictureOf(item);
        picture.Color = colour;
        picture.Texture = texture;
        var title = Child(rect, "Title", new Vector2(0f, 205f), new Vector2(CardWidth - 10f, 44f)).GameObject.AddComponent<TextLabel>();
        title.Text = item?.title ?? "None";
        title.FontSize = item is { title.Length: > 10 } ? 30f : 38f;
        var status = Child(rect, "Status", new Vector2(0f, 260f), new Vector2(CardWidth - 10f, 44f)).GameObject.AddComponent<TextLabel>();
        status.FontSize = 38f;
        var button = rect.GameObject.AddComponent<Button>();
        button.focusMark = Content.MenuBuild.FocusFrame(rect);
        var card = new Card(item, button, back, picture, colour, title, status);
        button.OnClick.Add(() => Press(card));
        return card;
    }

    // What a card shows of its look: the colour and texture of the first material it replaces, or the trail's colour.
    private static (Color Colour, string Texture) PictureOf(ShopItem? item) => item switch
    {
        MaterialLook { materials.Count: > 0 } look => (look.materials.Values.First().color, look.materials.Values.First().texture),
        TrailLook trail => (trail.color with { A = 1f }, "dots"),
        HandLook => (Color.FromHex("#E9A47A"), string.Empty),
        ConeLook => (Color.FromHex("#D9994A"), "checker"),
        _ => (Color.FromHex("#2A0F24"), string.Empty),
    };

    private RectTransform Place(string name, Vector2 position, Vector2 size)
    {
        var rect = Child(body, name, position, size);
        _built.Add(rect.GameObject);
        return rect;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>One look on sale (none: the trail row's "None") and the pieces of its card.</summary>
    public sealed record Card(ShopItem? Item, Button Button, Image Back, Image Picture, Color PictureColour, TextLabel Title, TextLabel Status);
}
