/*
 * Exercises the loot service from registration to collection. The constructor registers a coin
 * type with a pooled template; a test adds a target, plays a burst and runs frames until each coin
 * is gathered. The rest covers a missing target and the gather time. The service is a singleton,
 * so its registrations are shared state.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Tests.Common;
using Spotters.Game.Tests.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Tests.UI.Loot;

[Collection(EngineWorldCollection.Name)]
public sealed class LootServiceTests : IDisposable
{
    private readonly DialogFixture _f = new();
    /// <summary>
    /// Declared after _f, so the singleton is fetched once the fixture has been built.
    /// </summary>
    private readonly LootService _loot = LootService.Instance;
    private readonly GameObject _coinTemplate;

    /// <summary>
    /// The template is finished and pooled before it is registered, as bursts spawn their coins
    /// from it.
    /// </summary>
    public LootServiceTests()
    {
        var rt = UIFactory.Element("LootCoin", _f.TemplateParent);
        rt.sizeDelta = new Vector2(48, 48);
        var display = rt.Add<CoinLootItemDisplay>();
        display._image = UIFactory.Image("Image", rt);
        display._image.rectTransform.Stretch();
        rt.Add<CanvasGroup>();
        _coinTemplate = rt.gameObject;
        ObjectPool.CreatePool(_coinTemplate, 4);
        _loot.RegisterLootType(new CoinLootType(), _coinTemplate);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_coin_burst_flies_out_and_gathers_every_coin_into_its_counter_once()
    {
        var canvas = UIFactory.Canvas("Hud");
        var counter = UIFactory.Element("CoinCounter", canvas.rectTransform);
        counter.sizeDelta = new Vector2(160, 80);
        counter.anchoredPosition = new Vector2(700, 450);
        var target = counter.Add<CounterLootTarget>();
        _loot.AddLootTarget(LootTypeEnum.Product, counter.gameObject);
        var offsets = new List<(int, object?)>();
        _loot.InitService((type, amount) =>
        {
            offsets.Add((type, amount));
            return 0;
        });
        var events = new List<string>();
        var callbacks = new LootCallbacks(() => events.Add("all"), () => events.Add("first"), () => events.Add("exploded"), () => events.Add("spawned"));
        var origin = new LootAnimParameters(5, Vector3.Zero, 0, true, 0f, -1, 1, -50);

        var explosion = _loot.PlayLootAnimation(LootTypeEnum.Product, new ProductLootContextData { ProductNum = 5, ProductId = 1 }, origin, callbacks)!;
        // No frame has run yet: the offset is requested during the play call, once for the whole
        // burst and not once per coin.
        Assert.Equal([(1, (object?)(-50))], offsets);
        Assert.Equal(5, explosion._spawnedItems.Count);
        Assert.True(target.Spawned);
        Assert.True(_f.Host.RunUntil(() => explosion.AllCollected, maxFrames: 600));

        // The callbacks are passed as all, first, exploded, spawned, but fire in the order
        // asserted here.
        Assert.Equal(["first", "spawned", "exploded", "all"], events);
        Assert.Equal(5, target.Collected);
        Assert.True(target.Finished);
        // The pool was created with 4, so a burst of 5 makes it grow, and all five come back.
        Assert.Equal(5, ObjectPool.CountPooled(_coinTemplate));
        Assert.All(explosion._spawnedItems, i => Assert.False(i.gameObject.activeSelf));
    }

    [Fact]
    public void Without_a_target_nothing_bursts()
    {
        // Removed explicitly, so the case holds whatever the singleton held before.
        _loot.RemoveLootTarget(LootTypeEnum.Product);
        Assert.Null(_loot.PlayLootAnimation(LootTypeEnum.Product, new ProductLootContextData { ProductNum = 3 }, new LootAnimParameters(Vector3.Zero)));
        Assert.Equal(0, ObjectPool.CountSpawned(_coinTemplate));
    }

    /// <summary>
    /// Time does not grow in proportion: tripling the distance from 50 to 150 adds just 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.6f)]
    [InlineData(99.6f, 0.75f)]
    [InlineData(150f, 0.8f)]
    public void The_gather_time_follows_the_distance(float distance, float seconds) => Assert.Equal(seconds, LootExplosion.GetMoveTime(distance));
}
