/*
 * Checks the engine's cached UI layout against an independent model worked out in double
 * precision. The generators build a plan: a window, perhaps a canvas, up to six elements and up to
 * six changes. The test builds the plan as real RectTransforms, then applies one change at a time
 * both to the engine objects and to its own copy of the elements, comparing corners and screen
 * rectangles after each. The model takes no values from the engine: Corners climbs from an element
 * to the root, while RectOf and AnchorBox call each other down the parent chain. Both rely on a
 * parent having a lower index than its child.
 */
using System.Numerics;
using CsCheck;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Tests.UI;

/// <summary>
/// Generated trees of UI elements against the layout written out by hand: each element's pivot sits at the anchor
/// box's pivot point plus its anchored position, its size is the anchor box plus its size delta, and it is scaled
/// and turned about its pivot inside its parent; a screen canvas is its reference resolution scaled to fit the
/// window. Changed one value at a time afterwards, the cached layout must follow every change.
/// </summary>
public sealed class LayoutPropertyTests
{
    /// <summary>
    /// Parent is an index into the plan's element array, with -1 for the root. Position is the
    /// offset from the anchor box's pivot point, and Angle is in degrees.
    /// </summary>
    public sealed record Element(int Parent, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position, float Angle, Vector2 Scale);

    /// <summary>
    /// Kind picks the property to change. A carries a fraction from 0 to 1 and B an offset, so each
    /// kind reads only the operand whose range suits it.
    /// </summary>
    public sealed record Change(int Kind, int Target, Vector2 A, Vector2 B, float Angle);

    public sealed record Layout(bool UnderCanvas, int Width, int Height, Vector2 Reference, Vector2 CanvasPivot, Element[] Elements, Change[] Changes);

    /// <summary>
    /// Two draws in five land exactly on a corner or the centre, the values where anchors coincide
    /// or a pivot lies on an edge. The rest fall anywhere from 0 to 1.
    /// </summary>
    private static readonly Gen<Vector2> Fraction = Gen.Frequency(
        (2, Gen.OneOf(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 1), new Vector2(1, 0))),
        (3, Gen.Select(Gen.Float[0, 1], Gen.Float[0, 1], (x, y) => new Vector2(x, y))));

    /// <summary>
    /// Used for both size delta and position. A negative size delta larger than the anchor box
    /// gives a negative size, which the model carries through without clamping.
    /// </summary>
    private static readonly Gen<Vector2> Offset = Gen.Select(Gen.Float[-400, 400], Gen.Float[-400, 400], (x, y) => new Vector2(x, y));

    private static readonly Gen<float> Angle = Gen.Frequency((2, Gen.Const(0f)), (1, Gen.Float[-360, 360]));

    /// <summary>
    /// Negative factors mirror the element, and factors near zero nearly flatten it, so the
    /// comparison covers both besides the plain scale of one.
    /// </summary>
    private static readonly Gen<Vector2> Scale = Gen.Frequency((2, Gen.Const(Vector2.One)), (1, Gen.Select(Gen.Float[-2, 2], Gen.Float[-2, 2], (x, y) => new Vector2(x, y))));

    /// <summary>
    /// One draw in five has a zero side. CanvasScale then falls back to 1 instead of dividing by
    /// zero.
    /// </summary>
    private static readonly Gen<Vector2> Reference = Gen.Frequency(
        (2, Gen.Const(Canvas.DefaultReferenceResolution)),
        (2, Gen.Select(Gen.Int[100, 3000], Gen.Int[100, 3000], (x, y) => new Vector2(x, y))),
        (1, Gen.OneOf(Vector2.Zero, new Vector2(0, 800))));

    /// <summary>
    /// The parent is drawn from -1 to index - 1, so element 0 is always at the root and no cycle
    /// can arise. The two anchors are drawn independently, so the minimum may exceed the maximum.
    /// </summary>
    private static Gen<Element> ElementAt(int index) =>
        Gen.Select(Gen.Int[-1, index - 1], Fraction, Fraction, Fraction, Offset, Offset, Angle, Scale)
            .Select((parent, min, max, pivot, size, position, angle, scale) => new Element(parent, min, max, pivot, size, position, angle, scale));

    /// <summary>
    /// The array grows one element at a time because the range of allowed parents depends on the
    /// index at which the element will stand.
    /// </summary>
    private static readonly Gen<Element[]> Elements = Gen.Int[1, 6].SelectMany(n =>
        Enumerable.Range(0, n).Aggregate(Gen.Const(Array.Empty<Element>()), (gen, i) => gen.SelectMany(list => ElementAt(i).Select(e => (Element[])[.. list, e]))));

    /// <summary>
    /// Target is drawn without knowing how many elements there are; the test reduces it modulo the
    /// count.
    /// </summary>
    private static readonly Gen<Change> AChange =
        Gen.Select(Gen.Int[0, 8], Gen.Int[0, 100], Fraction, Offset, Angle).Select((k, t, a, b, angle) => new Change(k, t, a, b, angle));

    /// <summary>
    /// Four plans in five have a canvas; in the others the elements hang directly from the window.
    /// Window sides start at one pixel, so extreme aspect ratios occur.
    /// </summary>
    private static readonly Gen<Layout> Layouts =
        Gen.Select(Gen.Frequency((4, Gen.Const(true)), (1, Gen.Const(false))), Gen.Int[1, 2560], Gen.Int[1, 2560], Reference, Fraction, Elements, AChange.Array[0, 6])
            .Select((canvas, w, h, reference, pivot, elements, changes) => new Layout(canvas, w, h, reference, pivot, elements, changes));

    [Fact]
    public void GeneratedElementsSitWhereTheLayoutFormulaPutsThem() =>
        Layouts.Check(
            plan =>
            {
                using var host = new HeadlessHost();
                host.SetScreenSize(plan.Width, plan.Height);
                // The loop below overwrites entries as changes are applied. Working on a copy
                // keeps the plan as generated, so a failure prints the real starting state.
                var elements = plan.Elements.ToArray();
                var reference = plan.Reference;
                var (width, height) = (plan.Width, plan.Height);
                var canvasPivot = plan.CanvasPivot;

                Canvas? canvas = null;
                Transform? root = null;
                if (plan.UnderCanvas)
                {
                    canvas = new GameObject("Canvas").AddComponent<Canvas>();
                    canvas.ReferenceResolution = reference;
                    canvas.RectTransform.Pivot = plan.CanvasPivot;
                    root = canvas.Transform;
                }

                var rects = new RectTransform[elements.Length];
                for (var i = 0; i < elements.Length; i++)
                {
                    var e = elements[i];
                    // The parent's rect already exists here because its index is lower than i. A
                    // root element gets the canvas transform, or null when there is no canvas.
                    rects[i] = new GameObject($"E{i}", e.Parent < 0 ? root : rects[e.Parent].Transform).AddComponent<RectTransform>();
                    Apply(rects[i], e);
                }

                // Read once before the changes, so that every change meets a filled cache.
                AssertLayout("built");
                foreach (var change in plan.Changes)
                {
                    var k = change.Target % elements.Length;
                    var e = elements[k];
                    // The model is updated first and the engine afterwards from the same values.
                    // For kind 0 the maximum is raised to the new minimum where needed: a minimum
                    // of (0.5, 0.5) with an old maximum of (0.2, 0.8) gives (0.5, 0.8). Kind 5
                    // yields scales from 0 to 2, and kinds 6 to 8 leave the element alone.
                    elements[k] = change.Kind switch
                    {
                        0 => e with { AnchorMin = change.A, AnchorMax = Vector2.Max(change.A, e.AnchorMax) },
                        1 => e with { Pivot = change.A },
                        2 => e with { SizeDelta = change.B },
                        3 => e with { Position = change.B },
                        4 => e with { Angle = change.Angle },
                        5 => e with { Scale = change.A * 2 },
                        _ => e,
                    };
                    if (change.Kind == 6)
                    {
                        // A window is often resized along one side only.
                        var side = change.Target % 3;
                        // Side 0 changes the width only, side 1 the height only and side 2 both.
                        // The added 1 keeps a side from becoming zero when the fraction is 0.
                        width = side == 1 ? width : 1 + (int)(change.A.X * 2000);
                        height = side == 0 ? height : 1 + (int)(change.A.Y * 2000);
                        host.SetScreenSize(width, height);
                    }
                    else if (change.Kind == 7 && canvas is not null)
                    {
                        // Gives sides from 100 to 2100, so a change never produces the zero
                        // reference that a starting plan may have.
                        reference = new Vector2(100, 100) + (change.A * 2000);
                        canvas.ReferenceResolution = reference;
                    }
                    else if (change.Kind == 8 && canvas is not null)
                    {
                        canvasPivot = change.A;
                        canvas.RectTransform.Pivot = canvasPivot;
                    }

                    // Only the value that changed is set, so that the element's own fields are seen changing without its transform.
                    var now = elements[k];
                    // Kinds 6 to 8 have no case because they were applied above. Without a canvas,
                    // kinds 7 and 8 change nothing and the layout is merely compared again.
                    switch (change.Kind)
                    {
                        case 0:
                            rects[k].SetAnchors(now.AnchorMin, now.AnchorMax);
                            break;
                        case 1:
                            rects[k].Pivot = now.Pivot;
                            break;
                        case 2:
                            rects[k].SizeDelta = now.SizeDelta;
                            break;
                        case 3:
                            rects[k].AnchoredPosition = now.Position;
                            break;
                        case 4:
                            rects[k].LocalAngle = now.Angle;
                            break;
                        case 5:
                            rects[k].Transform.LocalScale = new Vector3(now.Scale.X, now.Scale.Y, 1);
                            break;
                    }

                    AssertLayout(change.ToString());
                }

                // Reads the locals as they stand at the call, so the model and the engine objects
                // must both have been updated before it runs.
                void AssertLayout(string when)
                {
                    Span<Vector2> corners = stackalloc Vector2[4];
                    for (var i = 0; i < elements.Length; i++)
                    {
                        rects[i].GetScreenCorners(corners);
                        var expected = Corners(i, elements, plan.UnderCanvas, width, height, reference, canvasPivot);

                        // An angle comes back from the transform's rotation a hair off, which moves a corner by that much of the element's reach.
                        var reach = 0.0;
                        // Walks from the element to its topmost ancestor, since an angle error
                        // anywhere in the chain moves this element's corners too.
                        for (var k = i; k >= 0; k = elements[k].Parent)
                        {
                            var r = RectOf(k, elements, plan.UnderCanvas, width, height, reference, canvasPivot);
                            reach += (Math.Abs(r.W) + Math.Abs(r.H) + Math.Abs(elements[k].Position.X) + Math.Abs(elements[k].Position.Y)) * (plan.UnderCanvas ? CanvasScale(width, height, reference) : 1);
                        }

                        // The allowance is a hundredth of a pixel plus parts that grow with the
                        // coordinates and the reach. A 100 by 100 square with its top-left corner
                        // at the origin has a coordinate sum of 400, adding 0.04, and a reach of
                        // 200, adding 0.004.
                        var tolerance = 1e-2 + (1e-4 * expected.Sum(p => Math.Abs(p.X) + Math.Abs(p.Y))) + (2e-5 * reach);
                        for (var c = 0; c < 4; c++)
                        {
                            Assert.True(
                                Math.Abs(corners[c].X - expected[c].X) <= tolerance && Math.Abs(corners[c].Y - expected[c].Y) <= tolerance,
                                $"{when}: E{i} corner {c} is {corners[c]}, the formula says ({expected[c].X}, {expected[c].Y})");
                        }

                        // The screen rectangle is the bounds of the corners, turned or not.
                        var bounds = rects[i].GetScreenRect();
                        // Minimum and maximum are taken over the four corners, because a turn or a
                        // mirrored scale can make any of them the outermost one.
                        var (minX, minY) = (expected.Min(p => p.X), expected.Min(p => p.Y));
                        var (maxX, maxY) = (expected.Max(p => p.X), expected.Max(p => p.Y));
                        Assert.True(
                            Math.Abs(bounds.XMin - minX) <= tolerance && Math.Abs(bounds.YMin - minY) <= tolerance
                            && Math.Abs(bounds.XMax - maxX) <= tolerance && Math.Abs(bounds.YMax - maxY) <= tolerance,
                            $"{when}: E{i} screen rect is {bounds}, the corners span ({minX}, {minY}) to ({maxX}, {maxY})");
                    }
                }
            },
            small: 300,
            full: 30_000,
            print: s => s.ToString() + "\n  " + string.Join("\n  ", s.Elements.Select(e => e.ToString())) + "\n  " + string.Join("\n  ", s.Changes.Select(c => c.ToString())));

    /// <summary>
    /// Sets each property the model knows, so nothing in the comparison rests on the engine's
    /// defaults. The depth scale stays 1 because the layout is flat.
    /// </summary>
    private static void Apply(RectTransform rect, Element e)
    {
        rect.SetAnchors(e.AnchorMin, e.AnchorMax);
        rect.Pivot = e.Pivot;
        rect.SizeDelta = e.SizeDelta;
        rect.AnchoredPosition = e.Position;
        rect.LocalAngle = e.Angle;
        rect.Transform.LocalScale = new Vector3(e.Scale.X, e.Scale.Y, 1);
    }

    /// <summary>The four corners of element <paramref name="i"/> in window pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    private static (double X, double Y)[] Corners(int i, Element[] elements, bool underCanvas, int width, int height, Vector2 reference, Vector2 canvasPivot)
    {
        // The corner names hold in the element's own space. After a turn, a negative size or a
        // mirrored scale, the first corner need not be the top-left one on screen.
        var (x, y, w, h) = RectOf(i, elements, underCanvas, width, height, reference, canvasPivot);
        return [ToScreen(i, x, y), ToScreen(i, x + w, y), ToScreen(i, x + w, y + h), ToScreen(i, x, y + h)];

        // A point of element k's own space: scaled and turned about its pivot, moved to the pivot's place in the parent, and so on up.
        (double X, double Y) ToScreen(int k, double px, double py)
        {
            // Each pass turns a point of k's space into a point of its parent's space, ending when
            // k is -1 and the point is in root space.
            while (k >= 0)
            {
                var e = elements[k];
                var (pivotX, pivotY) = PivotInParent(k, elements, underCanvas, width, height, reference, canvasPivot);
                // Scaling comes before the turn, so an uneven scale stretches along the element's
                // own axes and not the parent's.
                var sx = px * e.Scale.X;
                var sy = py * e.Scale.Y;

                // y grows downward, so a turn counter-clockwise on screen takes (1, 0) towards (0, -1).
                var a = e.Angle * Math.PI / 180;
                (px, py) = (pivotX + (sx * Math.Cos(a)) + (sy * Math.Sin(a)), pivotY - (sx * Math.Sin(a)) + (sy * Math.Cos(a)));
                k = e.Parent;
            }

            // The root: the canvas, scaled so that its reference fits the window and placed at its pivot; else the window itself.
            if (!underCanvas)
            {
                return (px, py);
            }

            var s = CanvasScale(width, height, reference);
            // Canvas space has its origin at the canvas pivot, so the origin lands on that
            // fraction of the window: pivot (0.5, 0.5) in a 540 by 960 window gives (270, 480).
            return ((px * s) + (canvasPivot.X * width), (py * s) + (canvasPivot.Y * height));
        }
    }

    private static double CanvasScale(int width, int height, Vector2 reference)
    {
        // The smaller ratio wins, so the whole reference stays in view. A 1080 by 1080 window with
        // a 1080 by 1920 reference gives min(1, 0.5625) = 0.5625.
        return reference.X > 0 && reference.Y > 0 ? Math.Min(width / (double)reference.X, height / (double)reference.Y) : 1;
    }

    /// <summary>Element <paramref name="i"/>'s rectangle in its own space (origin at its pivot) as x, y, width, height.</summary>
    private static (double X, double Y, double W, double H) RectOf(int i, Element[] elements, bool underCanvas, int width, int height, Vector2 reference, Vector2 canvasPivot)
    {
        if (i < 0)
        {
            if (!underCanvas)
            {
                return (0, 0, width, height);
            }

            // Dividing the window by the scale makes the canvas cover the window exactly, with one
            // side equal to the reference and the other at least as long. The 1080 by 1080 example
            // gives 1920 by 1920 units, and a centred pivot puts its corner at (-960, -960).
            var s = CanvasScale(width, height, reference);
            var (cw, ch) = (width / s, height / s);
            return (-canvasPivot.X * cw, -canvasPivot.Y * ch, cw, ch);
        }

        var e = elements[i];
        // AnchorBox calls back into RectOf for the parent. The recursion ends at the root because
        // parent indices only fall.
        var (minX, minY, maxX, maxY) = AnchorBox(i, elements, underCanvas, width, height, reference, canvasPivot);
        var w = maxX - minX + e.SizeDelta.X;
        var h = maxY - minY + e.SizeDelta.Y;
        return (-e.Pivot.X * w, -e.Pivot.Y * h, w, h);
    }

    /// <summary>
    /// The box is in the parent's own space, whose origin is the parent's pivot and not its
    /// top-left corner. Scale and angle play no part here; ToScreen applies them.
    /// </summary>
    private static (double MinX, double MinY, double MaxX, double MaxY) AnchorBox(int i, Element[] elements, bool underCanvas, int width, int height, Vector2 reference, Vector2 canvasPivot)
    {
        var e = elements[i];
        var (px, py, pw, ph) = RectOf(e.Parent, elements, underCanvas, width, height, reference, canvasPivot);
        return (px + (e.AnchorMin.X * pw), py + (e.AnchorMin.Y * ph), px + (e.AnchorMax.X * pw), py + (e.AnchorMax.Y * ph));
    }

    private static (double X, double Y) PivotInParent(int i, Element[] elements, bool underCanvas, int width, int height, Vector2 reference, Vector2 canvasPivot)
    {
        var e = elements[i];
        var (minX, minY, maxX, maxY) = AnchorBox(i, elements, underCanvas, width, height, reference, canvasPivot);
        // The size delta does not enter: growing an element leaves its pivot in place. A box from
        // 0 to 100 with pivot 0.5 and position 10 puts the pivot at 60.
        return (minX + ((maxX - minX) * e.Pivot.X) + e.Position.X, minY + ((maxY - minY) * e.Pivot.Y) + e.Position.Y);
    }
}
