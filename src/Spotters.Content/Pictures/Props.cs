/*
 * Turns a SceneObject into pixels and records which changes each kind of prop permits. Draw is the
 * way in: it lays down a ground shadow in picture coordinates, moves the canvas into the object's
 * own box, and has DrawBody choose the painter for its Kind. The painters live in the other parts
 * of this class and share the Shine and Dark helpers defined here. A new kind needs an enum
 * member, a row in TraitTable and a case in DrawBody; the compiler doesn't demand the last two, so
 * forgetting one surfaces only as an exception at run time.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>
/// The numbers follow from position, so inserting or moving a member renumbers those after it. That
/// matters wherever a kind is kept or chosen as a number, so adding at the end disturbs least.
/// </summary>
public enum PropKind
{
    Tree, Pine, Bush, Flower, Cloud, Sun, Mushroom, Rock, Bird, Butterfly, Sheep, Barn, Haystack, Fence, Snail, Birdhouse, WateringCan,
    House, Car, StreetLamp, Hydrant, Sign, Cat, Bench, Balloon, Mailbox,
    Plate, Cup, Apple, Orange, Pear, Banana, Teapot, Jar, Bread, Cheese, Bottle, Candle,
    Sofa, Cushion, FloorLamp, Frame, PottedPlant, Clock, Books, Television, Vase, Rug, Window,
    Fish, Coral, Seaweed, Bubble, Starfish, Shell, Crab, Chest, Jellyfish,
    Planet, Rocket, Star, Moon, Ufo, Comet, Satellite,
    Umbrella, BeachBall, Bucket, Sandcastle, Palm, Sailboat, Gull, Towel,
}

/// <summary>What a prop allows a difference to do with it.</summary>
[Flags]
public enum PropTraits
{
    /// <summary>
    /// The members are single bits, so they combine with | and are tested with &amp;: House is 1 +
    /// 2 + 8 = 11. TraitTable gives every kind at least one trait, so no row uses None.
    /// </summary>
    None = 0,

    /// <summary>Looks different mirrored, so it can be flipped.</summary>
    Asymmetric = 1,

    /// <summary>Can be made longer upwards.</summary>
    Tall = 2,

    /// <summary>Can be made longer sideways.</summary>
    Wide = 4,

    /// <summary>Carries a highlight that can be switched off or on.</summary>
    Glossy = 8,

    /// <summary>Marked with an ellipse rather than a rectangle.</summary>
    Round = 16,
}

/// <summary>Draws every prop in its own box and knows what each one allows.</summary>
public static partial class Props
{
    /// <summary>
    /// Each row must agree with what the painter does. Glossy belongs to painters that read
    /// o.Shine, directly as StreetLamp does or through the Shine helper; on a kind such as Candle,
    /// which ignores it, switching the highlight would change nothing in the picture. In the same
    /// way, Asymmetric on a shape that mirrors onto itself would allow a flip nobody can see.
    /// </summary>
    private static readonly Dictionary<PropKind, PropTraits> TraitTable = new()
    {
        [PropKind.Tree] = PropTraits.Tall,
        [PropKind.Pine] = PropTraits.Tall,
        [PropKind.Bush] = PropTraits.Wide | PropTraits.Round,
        [PropKind.Flower] = PropTraits.Tall,
        [PropKind.Cloud] = PropTraits.Wide | PropTraits.Asymmetric,
        [PropKind.Sun] = PropTraits.Round | PropTraits.Glossy,
        [PropKind.Mushroom] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Rock] = PropTraits.Asymmetric | PropTraits.Wide,
        [PropKind.Bird] = PropTraits.Asymmetric,
        [PropKind.Butterfly] = PropTraits.Round,
        [PropKind.Sheep] = PropTraits.Asymmetric | PropTraits.Wide,
        [PropKind.Barn] = PropTraits.Asymmetric,
        [PropKind.Haystack] = PropTraits.Round | PropTraits.Tall,
        [PropKind.Fence] = PropTraits.Wide,
        [PropKind.Snail] = PropTraits.Asymmetric | PropTraits.Glossy,
        [PropKind.Birdhouse] = PropTraits.Tall,
        [PropKind.WateringCan] = PropTraits.Asymmetric | PropTraits.Glossy,
        [PropKind.House] = PropTraits.Asymmetric | PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Car] = PropTraits.Asymmetric | PropTraits.Glossy | PropTraits.Wide,
        [PropKind.StreetLamp] = PropTraits.Tall | PropTraits.Glossy,
        [PropKind.Hydrant] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Sign] = PropTraits.Asymmetric | PropTraits.Tall,
        [PropKind.Cat] = PropTraits.Asymmetric,
        [PropKind.Bench] = PropTraits.Wide,
        [PropKind.Balloon] = PropTraits.Glossy | PropTraits.Round,
        [PropKind.Mailbox] = PropTraits.Asymmetric | PropTraits.Glossy,
        [PropKind.Plate] = PropTraits.Round | PropTraits.Glossy,
        [PropKind.Cup] = PropTraits.Asymmetric | PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Apple] = PropTraits.Round | PropTraits.Glossy | PropTraits.Asymmetric,
        [PropKind.Orange] = PropTraits.Round | PropTraits.Glossy,
        [PropKind.Pear] = PropTraits.Glossy | PropTraits.Asymmetric,
        [PropKind.Banana] = PropTraits.Asymmetric | PropTraits.Wide,
        [PropKind.Teapot] = PropTraits.Asymmetric | PropTraits.Glossy,
        [PropKind.Jar] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Bread] = PropTraits.Wide | PropTraits.Asymmetric,
        [PropKind.Cheese] = PropTraits.Asymmetric | PropTraits.Wide,
        [PropKind.Bottle] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Candle] = PropTraits.Tall,
        [PropKind.Sofa] = PropTraits.Wide,
        [PropKind.Cushion] = PropTraits.Round,
        [PropKind.FloorLamp] = PropTraits.Tall | PropTraits.Asymmetric,
        [PropKind.Frame] = PropTraits.Asymmetric | PropTraits.Glossy,
        [PropKind.PottedPlant] = PropTraits.Tall | PropTraits.Asymmetric,
        [PropKind.Clock] = PropTraits.Round | PropTraits.Glossy | PropTraits.Asymmetric,
        [PropKind.Books] = PropTraits.Wide | PropTraits.Asymmetric,
        [PropKind.Television] = PropTraits.Glossy | PropTraits.Wide,
        [PropKind.Vase] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Rug] = PropTraits.Wide,
        [PropKind.Window] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Fish] = PropTraits.Asymmetric | PropTraits.Glossy | PropTraits.Wide,
        [PropKind.Coral] = PropTraits.Tall | PropTraits.Asymmetric,
        [PropKind.Seaweed] = PropTraits.Tall | PropTraits.Asymmetric,
        [PropKind.Bubble] = PropTraits.Round | PropTraits.Glossy,
        [PropKind.Starfish] = PropTraits.Round,
        [PropKind.Shell] = PropTraits.Round | PropTraits.Glossy,
        [PropKind.Crab] = PropTraits.Wide | PropTraits.Glossy,
        [PropKind.Chest] = PropTraits.Glossy | PropTraits.Wide,
        [PropKind.Jellyfish] = PropTraits.Tall | PropTraits.Glossy,
        [PropKind.Planet] = PropTraits.Round | PropTraits.Glossy | PropTraits.Asymmetric,
        [PropKind.Rocket] = PropTraits.Tall | PropTraits.Glossy | PropTraits.Asymmetric,
        [PropKind.Star] = PropTraits.Round,
        [PropKind.Moon] = PropTraits.Round | PropTraits.Asymmetric,
        [PropKind.Ufo] = PropTraits.Glossy | PropTraits.Wide,
        [PropKind.Comet] = PropTraits.Asymmetric | PropTraits.Wide,
        [PropKind.Satellite] = PropTraits.Asymmetric | PropTraits.Glossy,
        [PropKind.Umbrella] = PropTraits.Tall | PropTraits.Asymmetric,
        [PropKind.BeachBall] = PropTraits.Round | PropTraits.Glossy,
        [PropKind.Bucket] = PropTraits.Glossy | PropTraits.Tall,
        [PropKind.Sandcastle] = PropTraits.Asymmetric | PropTraits.Tall,
        [PropKind.Palm] = PropTraits.Asymmetric | PropTraits.Tall,
        [PropKind.Sailboat] = PropTraits.Asymmetric,
        [PropKind.Gull] = PropTraits.Asymmetric,
        [PropKind.Towel] = PropTraits.Wide,
    };

    /// <summary>
    /// Throws KeyNotFoundException for a kind without a row, rather than returning None.
    /// </summary>
    public static PropTraits TraitsOf(PropKind kind) => TraitTable[kind];

    /// <summary>Draws one object with its shadow, in picture render space.</summary>
    public static void Draw(SKCanvas canvas, SceneObject o)
    {
        // Painted before the canvas is transformed, so the shadow stays flat and is neither turned
        // nor mirrored with the object. Bounds already allows for the rotation: a 100 x 40 object
        // turned by 90 degrees gets a shadow for a box 40 wide and 100 high.
        if (o.Shadow == ShadowStyle.Ground)
        {
            var b = o.Bounds;
            // For bounds from (0, 0) to (100, 200) the strip runs from 4 to 106 across and from
            // 186 to 213 down, so it straddles the lower edge and leans to the right. The extra 3
            // pixels keep it visible under very low objects.
            Ink.Soft(canvas, new SKRect(b.Left + (b.Width * 0.04f), b.Bottom - (b.Height * 0.07f), b.Right + (b.Width * 0.06f), b.Bottom + (b.Height * 0.05f) + 3), SKColors.Black.WithAlpha(70), 4f);
        }

        canvas.Save();
        canvas.Translate(o.X, o.Y);
        // Canvas transforms apply to points in reverse order of the calls: mirror, then turn, then
        // move. With Flip and a rotation of 30 degrees, the point (10, 0) becomes (-10, 0) and
        // then about (-8.7, -5). Scaling before rotating would give (-8.7, 5) instead, so flipping
        // would also reverse the tilt.
        canvas.RotateDegrees(o.Rotation);
        if (o.Flip)
        {
            canvas.Scale(-1, 1);
        }

        // The body is collected in a layer so that the filter sees the finished silhouette and
        // casts one shadow from it. Filtering each shape separately would drop shadows onto the
        // object's own lower parts.
        if (o.Shadow == ShadowStyle.Drop)
        {
            var b = new SKRect(-o.W / 2, -o.H / 2, o.W / 2, o.H / 2);
            using var filter = SKImageFilter.CreateDropShadow(5, 7, 4, 4, SKColors.Black.WithAlpha(80));
            using var paint = new SKPaint { ImageFilter = filter };
            // The layer needs room for the shadow outside the box. An offset of up to 7 plus a
            // blur reaching about three times its sigma of 4 comes to 19, which the margin of 24
            // covers.
            canvas.SaveLayer(Scene.Inflate(b, 24), paint);
            DrawBody(canvas, o);
            // This ends only the layer, and it is the moment the filter is applied, so paint and
            // filter must still be alive here. The transform stays in force until the Restore at
            // the end of the method.
            canvas.Restore();
        }
        else
        {
            DrawBody(canvas, o);
        }

        canvas.Restore();
    }

    /// <summary>
    /// Expects the origin at the object's centre and any turn or flip already on the canvas. It
    /// paints the body alone, so both shadow styles can share it.
    /// </summary>
    private static void DrawBody(SKCanvas c, SceneObject o)
    {
        float w = o.W, h = o.H;
        switch (o.Kind)
        {
            case PropKind.Tree: Tree(c, o, w, h); break;
            case PropKind.Pine: Pine(c, o, w, h); break;
            case PropKind.Bush: Bush(c, o, w, h); break;
            case PropKind.Flower: Flower(c, o, w, h); break;
            case PropKind.Cloud: Cloud(c, o, w, h); break;
            case PropKind.Sun: Sun(c, o, w, h); break;
            case PropKind.Mushroom: Mushroom(c, o, w, h); break;
            case PropKind.Rock: Rock(c, o, w, h); break;
            case PropKind.Bird: Bird(c, o, w, h); break;
            case PropKind.Butterfly: Butterfly(c, o, w, h); break;
            case PropKind.Sheep: Sheep(c, o, w, h); break;
            case PropKind.Barn: Barn(c, o, w, h); break;
            case PropKind.Haystack: Haystack(c, o, w, h); break;
            case PropKind.Fence: Fence(c, o, w, h); break;
            case PropKind.Snail: Snail(c, o, w, h); break;
            case PropKind.Birdhouse: Birdhouse(c, o, w, h); break;
            case PropKind.WateringCan: WateringCan(c, o, w, h); break;
            case PropKind.House: House(c, o, w, h); break;
            case PropKind.Car: Car(c, o, w, h); break;
            case PropKind.StreetLamp: StreetLamp(c, o, w, h); break;
            case PropKind.Hydrant: Hydrant(c, o, w, h); break;
            case PropKind.Sign: Sign(c, o, w, h); break;
            case PropKind.Cat: Cat(c, o, w, h); break;
            case PropKind.Bench: Bench(c, o, w, h); break;
            case PropKind.Balloon: Balloon(c, o, w, h); break;
            case PropKind.Mailbox: Mailbox(c, o, w, h); break;
            case PropKind.Plate: Plate(c, o, w, h); break;
            case PropKind.Cup: Cup(c, o, w, h); break;
            case PropKind.Apple: Apple(c, o, w, h); break;
            case PropKind.Orange: Orange(c, o, w, h); break;
            case PropKind.Pear: Pear(c, o, w, h); break;
            case PropKind.Banana: Banana(c, o, w, h); break;
            case PropKind.Teapot: Teapot(c, o, w, h); break;
            case PropKind.Jar: Jar(c, o, w, h); break;
            case PropKind.Bread: Bread(c, o, w, h); break;
            case PropKind.Cheese: Cheese(c, o, w, h); break;
            case PropKind.Bottle: Bottle(c, o, w, h); break;
            case PropKind.Candle: Candle(c, o, w, h); break;
            case PropKind.Sofa: Sofa(c, o, w, h); break;
            case PropKind.Cushion: Cushion(c, o, w, h); break;
            case PropKind.FloorLamp: FloorLamp(c, o, w, h); break;
            case PropKind.Frame: Frame(c, o, w, h); break;
            case PropKind.PottedPlant: PottedPlant(c, o, w, h); break;
            case PropKind.Clock: Clock(c, o, w, h); break;
            case PropKind.Books: Books(c, o, w, h); break;
            case PropKind.Television: Television(c, o, w, h); break;
            case PropKind.Vase: Vase(c, o, w, h); break;
            case PropKind.Rug: Rug(c, o, w, h); break;
            case PropKind.Window: Window(c, o, w, h); break;
            case PropKind.Fish: Fish(c, o, w, h); break;
            case PropKind.Coral: Coral(c, o, w, h); break;
            case PropKind.Seaweed: Seaweed(c, o, w, h); break;
            case PropKind.Bubble: Bubble(c, o, w, h); break;
            case PropKind.Starfish: Starfish(c, o, w, h); break;
            case PropKind.Shell: Shell(c, o, w, h); break;
            case PropKind.Crab: Crab(c, o, w, h); break;
            case PropKind.Chest: Chest(c, o, w, h); break;
            case PropKind.Jellyfish: Jellyfish(c, o, w, h); break;
            case PropKind.Planet: Planet(c, o, w, h); break;
            case PropKind.Rocket: Rocket(c, o, w, h); break;
            case PropKind.Star: Star(c, o, w, h); break;
            case PropKind.Moon: Moon(c, o, w, h); break;
            case PropKind.Ufo: Ufo(c, o, w, h); break;
            case PropKind.Comet: Comet(c, o, w, h); break;
            case PropKind.Satellite: Satellite(c, o, w, h); break;
            case PropKind.Umbrella: Umbrella(c, o, w, h); break;
            case PropKind.BeachBall: BeachBall(c, o, w, h); break;
            case PropKind.Bucket: Bucket(c, o, w, h); break;
            case PropKind.Sandcastle: Sandcastle(c, o, w, h); break;
            case PropKind.Palm: Palm(c, o, w, h); break;
            case PropKind.Sailboat: Sailboat(c, o, w, h); break;
            case PropKind.Gull: Gull(c, o, w, h); break;
            case PropKind.Towel: Towel(c, o, w, h); break;
            // Reached by a kind without a case or by a number cast to PropKind. Throwing keeps
            // such an object from silently missing in the picture.
            default: throw new ArgumentOutOfRangeException(nameof(o), o.Kind, "unknown prop");
        }
    }

    /// <summary>The object's highlight, when it carries one.</summary>
    private static void Shine(SKCanvas c, SceneObject o, float cx, float cy, float rx, float ry)
    {
        // The check sits here so that painters can call this unconditionally; without the flag
        // nothing is drawn.
        if (o.Shine)
        {
            // Highlights are drawn generously: switching one off must be a fair difference.
            rx *= 1.5f;
            ry *= 1.5f;
            // Callers pass the centre and the radii before enlargement. A car with w = 200 and h =
            // 100 passes centre (-16, -28) and radii 14 and 7, which grow to 21 and 10.5, giving a
            // rectangle from (-37, -38.5) to (5, -17.5). A painter must leave space for the larger
            // size.
            Ink.Gloss(c, new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        }
    }

    /// <summary>
    /// Serves as the rim for stroked shapes such as the cat's tail and the handles of cup and
    /// teapot: the path is stroked wide in this shade first, then narrower in its own colour.
    /// </summary>
    private static SKColor Dark(SKColor c) => Ink.Darken(c, 0.55f);
}
