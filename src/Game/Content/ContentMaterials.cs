/*
 * Makes the set of materials that the game's templates are coloured with. Creating an instance
 * runs each initialiser once and stores the result, so code that is handed the same instance
 * shares the same Material objects. ContentTemplates creates one instance in its constructor and
 * passes it to the template builders; a live reload builds new ContentTemplates and so gets a
 * fresh set. Gate colours are kept in private fields and are reached through GateColour, which
 * picks one by tag.
 */
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Content;

/// <summary>
/// The shared surfaces of the game's templates, made once per program start. Templates share them; a renderer
/// that changes its material (the sell band's belt) takes its own copy.
/// </summary>
internal sealed class ContentMaterials
{
    /// <summary>
    /// The initialiser calls Shapes.Colour once per instance and every read returns that stored
    /// Material. An expression body (=&gt;) would call it again on each read and end the sharing.
    /// The arguments are a name, a hex colour and, for some surfaces, a pattern name.
    /// </summary>
    public Material Waffle { get; } = Shapes.Colour("Waffle", "#D9994A", "checker");
    public Material WaffleRim { get; } = Shapes.Colour("Waffle rim", "#B5712E");
    public Material FancyCone { get; } = Shapes.Colour("Fancy cone", "#EFC27E", "dots");
    public Material ChocolateDip { get; } = Shapes.Colour("Chocolate dip", "#5A3320");
    public Material Cup { get; } = Shapes.Colour("Paper cup", "#4FB3FF", "stripes");
    public Material CupRim { get; } = Shapes.Colour("Cup rim", "#FFFFFF");
    public Material Vanilla { get; } = Shapes.Colour("Vanilla cream", "#FFF3E2");
    public Material Strawberry { get; } = Shapes.Colour("Strawberry cream", "#FFC4D8");
    public Material Mint { get; } = Shapes.Colour("Mint cream", "#BFF2DA");
    public Material Frosting { get; } = Shapes.Colour("Frosting", "#FF6FB1");
    public Material Cherry { get; } = Shapes.Colour("Cherry", "#D7141F");
    public Material Stem { get; } = Shapes.Colour("Stem", "#3E8E2F");
    public Material Cookie { get; } = Shapes.Colour("Cookie", "#2B201C");
    public Material CookieFilling { get; } = Shapes.Colour("Cookie filling", "#F4F1EA");
    public Material Orange { get; } = Shapes.Colour("Orange", "#FF8A1A");
    public Material OrangeFlesh { get; } = Shapes.Colour("Orange flesh", "#FFC257");
    public Material Caramel { get; } = Shapes.Colour("Caramel", "#C77420");
    /// <summary>
    /// Five separate materials, at indexes 0 to 4. The property has no setter, but the array's
    /// elements can still be replaced, and a replacement would be seen by all code that reads this
    /// instance.
    /// </summary>
    public Material[] Candy { get; } =
    [
        Shapes.Colour("Candy red", "#FF3B3B"),
        Shapes.Colour("Candy yellow", "#FFE23B"),
        Shapes.Colour("Candy green", "#39D86B"),
        Shapes.Colour("Candy blue", "#3B8BFF"),
        Shapes.Colour("Candy violet", "#B05CFF"),
    ];

    public Material Skin { get; } = Shapes.Colour("Skin", "#F5C6A0");
    public Material Sleeve { get; } = Shapes.Colour("Sleeve", "#3F6FD8");
    public Material CustomerSleeve { get; } = Shapes.Colour("Customer sleeve", "#E25A8E");
    public Material Track { get; } = Shapes.Colour("Track", "#D98AB8");
    public Material TrackEdge { get; } = Shapes.Colour("Track edge", "#F29CC2");
    public Material Ground { get; } = Shapes.Colour("Ground", "#7CCB6B");
    public Material LaneLine { get; } = Shapes.Colour("Lane line", "#FFFFFF");
    public Material Post { get; } = Shapes.Colour("Gate post", "#FFFFFF");
    public Material Barrier { get; } = Shapes.Colour("Barrier", "#FF4A3D", "stripes");
    public Material Wood { get; } = Shapes.Colour("Rolling pin", "#C98B55");
    public Material Metal { get; } = Shapes.Colour("Metal", "#9AA4B0");
    public Material Dog { get; } = Shapes.Colour("Dog", "#B07A45");
    public Material DogDark { get; } = Shapes.Colour("Dog ears", "#5C3B22");
    public Material Nose { get; } = Shapes.Colour("Nose", "#1E1A18");
    public Material Tongue { get; } = Shapes.Colour("Tongue", "#FF6E86");
    public Material BandFrame { get; } = Shapes.Colour("Band frame", "#5D6673");
    public Material Belt { get; } = Shapes.Colour("Belt", "#2F343B", "belt");
    public Material Register { get; } = Shapes.Colour("Cash register", "#FFCF3F");
    public Material Finish { get; } = Shapes.Colour("Finish", "#FFFFFF", "checker");
    public Material Banner { get; } = Shapes.Colour("Banner", "#FF4F9A");
    public Material Bill { get; } = Shapes.Colour("Bill", "#59C36A", "stripes");
    public Material BillBand { get; } = Shapes.Colour("Bill band", "#F6E27A");
    public Material Pedestal { get; } = Shapes.Colour("Pedestal", "#7F6BFF");
    /// <summary>
    /// Same colour and pattern as Waffle, but made by its own call, so editing the hex value of one
    /// leaves the other as it is. GiantScoopTop stands in the same relation to Vanilla.
    /// </summary>
    public Material GiantCone { get; } = Shapes.Colour("Giant cone", "#D9994A", "checker");
    public Material GiantScoop { get; } = Shapes.Colour("Giant scoop", "#FFB8D2");
    public Material GiantScoopTop { get; } = Shapes.Colour("Giant scoop top", "#FFF3E2");

    /// <summary>The colour of each gate's arch, by the tag it carries.</summary>
    public Material GateColour(string tag) => tag switch
    {
        Tags.Cream => _gateCream,
        Tags.Frosting => _gateFrosting,
        Tags.Cherry => _gateCherry,
        Tags.Oreo => _gateOreo,
        Tags.Orange => _gateOrange,
        Tags.Caramel => _gateCaramel,
        Tags.SprinkleCandy => _gateCandy,
        _ => _gateUpgrade,
    };

    /// <summary>
    /// These initialisers run during construction although they are written below GateColour, so
    /// the fields are set before anyone can call it. The frosting, orange and caramel gates repeat
    /// the hex value of their topping, while cream, cherry and cookie use their own shades; a
    /// topping's new colour has to be entered here too if its gate is to match.
    /// </summary>
    private readonly Material _gateCream = Shapes.Colour("Cream gate", "#F6E3B8");
    private readonly Material _gateFrosting = Shapes.Colour("Frosting gate", "#FF6FB1");
    private readonly Material _gateCherry = Shapes.Colour("Cherry gate", "#E0202B");
    private readonly Material _gateOreo = Shapes.Colour("Cookie gate", "#3A2C27");
    private readonly Material _gateOrange = Shapes.Colour("Orange gate", "#FF8A1A");
    private readonly Material _gateCaramel = Shapes.Colour("Caramel gate", "#C77420");
    private readonly Material _gateCandy = Shapes.Colour("Candy gate", "#9B5CFF");
    /// <summary>
    /// The fallback of GateColour: Tags.Upgrade has no arm of its own in the switch and lands here,
    /// as does any tag the switch does not list. A new gate tag therefore shows this yellow,
    /// without an error, until it gets its own arm.
    /// </summary>
    private readonly Material _gateUpgrade = Shapes.Colour("Upgrade gate", "#FFD23F");
}
