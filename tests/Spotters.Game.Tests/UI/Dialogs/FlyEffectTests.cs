/*
 * Drives the flying reward effects through a headless world and checks paths, timing, pooling and
 * callbacks. The constructor builds a panel with one template for each kind of flight the panel
 * plays, plus a start and a counter to fly between. Tests then call the panel, or a single item,
 * and step the fixture's clock with RunSeconds, reading positions and flight states between steps.
 * The path and duration helpers are checked directly, without running a frame. xUnit makes a new
 * instance for each case, so a test may change the panel's templates freely.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Tests.Common;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;

namespace Spotters.Game.Tests.UI.Dialogs;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters here because
/// the object pools and the template registry are static state.
/// </summary>
[Collection(EngineWorldCollection.Name)]
public sealed class FlyEffectTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's world exists by the
    /// time the first canvas is made.
    /// </summary>
    private readonly DialogFixture _f = new();
    private readonly EffectAnimPanel _panel;
    private readonly RectTransform _from;
    private readonly RectTransform _counter;

    /// <summary>
    /// Templates are assigned before the pool is created from them, and only the coin gets a pool
    /// here. The layout rebuild has to stay last: tests read the world positions of both end points
    /// before any frame has run.
    /// </summary>
    public FlyEffectTests()
    {
        var canvas = UIFactory.Canvas("Main");
        _panel = UIFactory.Element("EffectAnimPanel", canvas.rectTransform).Stretch().Add<EffectAnimPanel>();
        _panel._flyCoinPrefab = Item<FlyCoinItem>("FlyCoin");
        _panel._flyExpPrefab = Item<FlyExpItem>("FlyExp");
        _panel._flyStarPrefab = Item<FlyStarItem>("FlyStar");
        _panel._flyKeyPrefab = Item<FlyChapterKey>("FlyKey");
        ObjectPool.CreatePool(_panel._flyCoinPrefab, 6);
        _from = UIFactory.Element("From", canvas.rectTransform);
        _from.anchoredPosition = new Vector2(-400, -200);
        _counter = UIFactory.Element("Counter", canvas.rectTransform);
        _counter.anchoredPosition = new Vector2(700, 450);
        _f.Root.ForceRebuildLayout();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With 20 points the parameter runs 1/20, 2/20 up to 1, so index 9 is t = 0.5: a quarter of a,
    /// half of b and a quarter of c give (50, 50, 0). A count of zero gives an empty array. The
    /// circle is compared with a tolerance because sines and cosines seldom come out exact.
    /// </summary>
    [Fact]
    public void Bezier_points_leave_out_the_start_and_end_exactly_at_the_end_and_circle_points_start_at_zero_degrees()
    {
        Vector3 a = new(0, 0, 0), b = new(50, 100, 0), c = new(100, 0, 0);
        var points = BezierUtils.GetBeizerList(a, b, c, 20);
        Assert.Equal(20, points.Length);
        Assert.DoesNotContain(a, points);
        Assert.Equal(c, points[^1]);
        Assert.Equal(new Vector3(50, 50, 0), points[9]);
        Assert.Empty(BezierUtils.GetBeizerList(a, b, c, 0));

        var circle = PathUtils.GetCirclePath(new Vector3(10, 10, 0), 2, 4);
        Vector3[] expected = [new(12, 10, 0), new(10, 12, 0), new(8, 10, 0), new(10, 8, 0)];
        Assert.All(circle.Zip(expected), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-5f, $"{p.First} is not {p.Second}"));
    }

    /// <summary>
    /// No frame is run between the calls and the asserts, so the callbacks must fire inside the
    /// calls themselves. The coin burst reports once as a whole, not once per coin, and the star
    /// still passes on its index.
    /// </summary>
    [Fact]
    public void Without_an_item_template_each_flight_reports_its_landing_at_once_so_waits_on_it_end()
    {
        _panel._flyCoinPrefab = _panel._flyStarPrefab = _panel._flyKeyPrefab = null;
        var coins = 0;
        var stars = new List<int>();
        var keys = 0;
        _panel.PlayAddCoinAnim(10, _from.position, _counter.position, () => coins++);
        _panel.PlayFlyStarAnim(2, _from.position, _counter.position, 0.4f, stars.Add);
        _panel.PlayFlyChapterKeyAnim(_from.position, _counter.position, () => keys++);
        Assert.Equal((1, 1), (coins, keys));
        Assert.Equal([2], stars);
    }

    /// <summary>
    /// The upward flight is 400 long; its control point lies a quarter along (-200 + 100 = -100)
    /// and half the length, 200, to the right. The 960 long one would reach x = 480, but the
    /// rectangle ends at 300, so x is clamped while y stays at -240. The prop's arc peaks at its
    /// midpoint, 120 above a 600 long line.
    /// </summary>
    [Fact]
    public void The_control_point_bends_right_of_an_upward_flight_and_stays_inside_the_parent()
    {
        var bounds = new Rect(-500, -500, 1000, 1000);
        var up = FlyItem.ControlPoint(new Vector3(0, -200, 0), new Vector3(0, 200, 0), FlyCoinItem.Arc, bounds);
        Assert.Equal(new Vector3(200, -100, 0), up);

        var clamped = FlyItem.ControlPoint(new Vector3(0, -480, 0), new Vector3(0, 480, 0), FlyCoinItem.Arc, new Rect(-300, -500, 600, 1000));
        Assert.Equal(new Vector3(300, -240, 0), clamped);

        var prop = FlyItem.ControlPoint(new Vector3(-300, 0, 0), new Vector3(300, 0, 0), FlyProp.Arc, bounds);
        Assert.Equal(0f, prop.X, 3);
        Assert.Equal(120f, prop.Y, 3);
    }

    [Fact]
    public void Six_coins_leave_080_ms_apart_and_the_one_callback_comes_when_the_sixth_lands()
    {
        var landedAt = new List<double>();
        _panel.PlayAddCoinAnim(250, _from.position, _counter.position, () => landedAt.Add(_f.World.Time.Time));
        var coins = _panel.GetComponentsInChildrenList<FlyCoinItem>();
        Assert.Equal(6, coins.Count);
        // Even the coin with no delay stays hidden until a frame runs.
        Assert.All(coins, c => Assert.False(c.gameObject.activeSelf));

        // Launches fall at 0, 0.08, 0.16, 0.24, 0.32 and 0.40 s, so one coin is out at 0.05 s and
        // four at 0.25 s.
        _f.RunSeconds(0.05);
        Assert.Equal(1, coins.Count(c => c.gameObject.activeSelf));
        _f.RunSeconds(0.2);
        Assert.Equal(4, coins.Count(c => c.gameObject.activeSelf));

        // Brings the total to 1.15 s, just short of the sixth landing at 0.40 + 0.80 = 1.20 s. The
        // range below is absolute world time, so frames run before the launch would shift it.
        _f.RunSeconds(1.2 - 0.25 - 0.05);
        Assert.Empty(landedAt);
        _f.RunSeconds(0.1);
        Assert.Single(landedAt);
        Assert.InRange(landedAt[0], 1.19, 1.22);
        Assert.All(coins, c => Assert.False(c.IsFlying));
        Assert.Equal(6, ObjectPool.CountPooled(_panel._flyCoinPrefab!));
    }

    [Fact]
    public void A_coin_lands_on_the_counter_along_its_arc_and_shrinks()
    {
        // Spawned at the start's world position and played directly, so the panel's stagger plays
        // no part.
        var item = ObjectPool.Spawn(_panel._flyCoinPrefab!, _panel.transform, _from.position, worldPositionStays: true).GetComponent<FlyCoinItem>()!;
        var landedAt = Vector3.Zero;
        // The position is captured inside the callback, at the moment of landing, since the item
        // may go back to its pool afterwards.
        item.PlayAddCoinAnim(_from.position, _counter.position, 0f, () => landedAt = item.transform.position);
        _f.RunSeconds(0.4);
        Assert.Equal(0.85f, item.transform.localScale.X, 2);
        _f.RunSeconds(0.45);
        Assert.True(Vector3.Distance(landedAt, _counter.position) < 1e-3f, $"landed at {landedAt}, counter at {_counter.position}");
    }

    /// <summary>
    /// The coin callback adds 1 and the key's adds 10, so 11 means one call of each; a repeated
    /// coin call would show as 12 and a repeated key call as 21.
    /// </summary>
    [Fact]
    public void A_flight_whose_item_dies_on_the_way_calls_back_once_all_the_same()
    {
        var calls = 0;
        _panel.PlayAddCoinAnim(10, _from.position, _counter.position, () => calls++);
        _panel.PlayFlyChapterKeyAnim(_from.position, _counter.position, () => calls += 10);
        // At 0.6 s the last coin has left (0.40 s) and the first has not landed (0.80 s), so six
        // coins and the key are all in flight.
        _f.RunSeconds(0.6);
        var flying = _panel.GetComponentsInChildrenList<FlyItem>(includeInactive: true).Where(i => i.IsFlying).ToList();
        Assert.Equal(7, flying.Count);
        foreach (var item in flying)
            Objects.Destroy(item.gameObject);
        _f.Host.RunFrame();
        Assert.Equal(11, calls);
        // Runs past the time when the flights would have landed, to show that no late second call
        // follows.
        _f.RunSeconds(2);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void Experience_flies_six_items_over_one_point_seven_seconds_and_a_star_lands_with_its_index()
    {
        _panel.PlayAddExpAnim(120, _from.position, _counter.position);
        var items = _panel.GetComponentsInChildrenList<FlyExpItem>(includeInactive: true);
        Assert.Equal(6, items.Count);
        _f.RunSeconds(1.65);
        Assert.Equal(1, items.Count(i => i.IsFlying));
        _f.RunSeconds(0.1);
        // IsAlive comes first so that an item already destroyed is not asked for its flight state.
        Assert.DoesNotContain(items, i => i.IsAlive && i.IsFlying);

        var landed = new List<(int, double)>();
        _panel.PlayFlyStarAnim(2, _from.position, _counter.position, 0.5f, i => landed.Add((i, _f.World.Time.Time)));
        // The clock has already advanced through the experience flight, so the star's landing is
        // measured from here.
        var start = _f.World.Time.Time;
        _f.RunSeconds(0.5 + 0.3 + 0.1);
        Assert.Empty(landed);
        _f.RunSeconds(0.1);
        Assert.Single(landed);
        Assert.Equal(2, landed[0].Item1);
        Assert.InRange(landed[0].Item2 - start, 0.93, 0.96);
    }

    [Fact]
    public void Every_fly_item_of_the_start_up_pools_has_a_template()
    {
        DialogTemplates.RegisterDefaults();
        (string Path, Type Kind)[] items =
        [
            (FlyItemTemplates.FlyCoinItemPath, typeof(FlyCoinItem)), (FlyItemTemplates.FlyExpItemPath, typeof(FlyExpItem)),
            (FlyItemTemplates.FlyStarItemPath, typeof(FlyStarItem)), (FlyItemTemplates.FlyKeyItemPath, typeof(FlyChapterKey)),
            (FlyItemTemplates.FlyPropItemPath, typeof(FlyProp)),
        ];
        foreach (var (path, kind) in items)
        {
            // Built straight from the builder: another test may hold the shared path with a stand-in.
            Assert.True(TemplateRegistry.IsRegistered(path));
            // Single also fails when a path has no builder or more than one.
            var template = FlyItemTemplates.Builders.Single(b => string.Equals(b.Path, path, StringComparison.Ordinal)).Build(_f.TemplateParent);
            Assert.NotNull(template.GetComponent(kind));
            if (kind == typeof(FlyStarItem))
                Assert.NotNull(template.GetComponent<UiEffect>());
        }
    }

    /// <summary>
    /// Between these samples the time is distance / 1000 with a floor of 0.75 s: 749 would give
    /// 0.749 and is raised, while 1500 gives 1.5. The delegate is pinned to zero so that it adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.75f)]
    [InlineData(749f, 0.75f)]
    [InlineData(1500f, 1.5f)]
    public void A_prop_flight_takes_at_least_three_quarters_of_a_second(float distance, float seconds) =>
        Assert.Equal(seconds, FlyProp.DurationFor(distance, static _ => 0f), 4);

    /// <summary>
    /// Templates hang under the fixture's template parent, not the panel, so searches through the
    /// panel's children count spawned items alone.
    /// </summary>
    private GameObject Item<T>(string name)
        where T : FlyItem, new()
    {
        var rt = UIFactory.Element(name, _f.TemplateParent);
        rt.sizeDelta = new Vector2(60, 60);
        rt.Add<Image>();
        rt.Add<T>();
        return rt.gameObject;
    }
}

internal static class ComponentListExtensions
{
    /// <summary>
    /// Inactive children are included by default because delayed items are inactive until they
    /// launch.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Component c, bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        c.gameObject.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}
