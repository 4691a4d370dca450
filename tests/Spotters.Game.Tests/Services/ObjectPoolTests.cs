/*
 * Checks the life of pooled copies: spawning with and without a pool, recycling, idle copies that
 * were destroyed, and the pools made at start-up. The result of Recycle carries much of the
 * checking: true means the copy was destroyed, false that it went back to its pool. Each test
 * makes its own template and its own GameHost, which Dispose ends.
 */
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Services;

[Collection(SceneServicesCollection.Name)]
public sealed class ObjectPoolTests : IDisposable
{
    private readonly GameHost _game = new(GameHost.RepositoryRoot);
    private readonly GameObject _template = new("Coin");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_a_pool_a_spawn_is_a_plain_copy_that_recycle_destroys()
    {
        var copy = ObjectPool.Spawn(_template);

        Assert.False(ObjectPool.IsSpawned(copy));
        Assert.True(ObjectPool.Recycle(copy));
        // The frame lets the destroy take effect before the copy is asked whether it is alive.
        _game.Host.RunFrame();
        Assert.False(copy.Alive());
    }

    [Fact]
    public void A_pool_hands_out_idle_copies_first_and_makes_more_when_empty()
    {
        ObjectPool.CreatePool(_template, 2);
        Assert.Equal(2, ObjectPool.CountPooled(_template));
        // Idle copies are inactive, but making the pool must leave the template itself as it was.
        Assert.True(_template.activeSelf);

        // Two spawns use up the idle copies and the third makes a new one. ToList matters: Select
        // is lazy, and each pass over it would spawn again.
        var copies = Enumerable.Range(0, 3).Select(_ => _template.Spawn(null, worldPositionStays: false)).ToList();

        Assert.All(copies, c => Assert.True(c.activeInHierarchy));
        Assert.Equal(3, ObjectPool.CountSpawned(_template));
        Assert.Equal(0, ObjectPool.CountPooled(_template));
        foreach (var c in copies)
            Assert.False(c.Recycle());
        // The extra copy is kept too, so a pool made with 2 now holds 3.
        Assert.Equal(3, ObjectPool.CountPooled(_template));
        Assert.All(copies, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void A_copy_destroyed_while_idle_is_dropped_by_the_next_spawn()
    {
        ObjectPool.CreatePool(_template, 2);
        var idle = ObjectPool.GetPooled(_template, null, false);
        // The dead copy is still listed first. The next spawn has to skip it and hand out the
        // second, which leaves nothing pooled.
        Objects.DestroyImmediate(idle[0]);

        var spawned = ObjectPool.Spawn(_template);

        Assert.Same(idle[1], spawned);
        Assert.Equal(0, ObjectPool.CountPooled(_template));
    }

    [Fact]
    public void Recycling_twice_destroys_the_second_time()
    {
        ObjectPool.CreatePool(_template, 1);
        var copy = ObjectPool.Spawn(_template);

        Assert.False(ObjectPool.Recycle(copy));
        // After the first call the copy is idle and no longer counts as spawned, so it is treated
        // like a plain copy and destroyed.
        Assert.True(ObjectPool.Recycle(copy));
    }

    [Fact]
    public void Start_up_pools_come_from_the_authored_configuration_once()
    {
        const string path = "Assets/GameResources/UIPrefab/Effects/FlyCoinItem.prefab";
        // Registering a builder for this path lets its pool be made without the other effect
        // templates.
        TemplateRegistry.Register(path, parent => GameObject.Create("FlyCoinItem", parent));
        _game.Assets.Initialize(null, null);
        using var log = new LogCapture();

        ObjectPool.CreateStartupPools();
        // The second call must add nothing: the count below stays 12 and does not become 24.
        ObjectPool.CreateStartupPools();

        // Templates nobody has registered yet are logged and their pools skipped.
        string[] authored = ["FlyExpItem", "FlyStarItem", "FlyKeyItem", "FlyPropItem", "FindEffect", "AddScoreAnim", "WrongTapCross"];
        // Other tests may have registered some of these templates, so the expected log lines are
        // worked out from the registry as it stands.
        var unbuilt = authored.Select(n => $"Assets/GameResources/UIPrefab/Effects/{n}.prefab").Where(p => !TemplateRegistry.IsRegistered(p));
        Assert.All(unbuilt, p => Assert.Contains(log.Lines, l => l.Contains(p, StringComparison.Ordinal)));

        Assert.True(ObjectPool.StartupPoolsCreated);
        var template = _game.Assets.Load<GameObject>(path).GetAsset<GameObject>()!;
        Assert.Equal(12, ObjectPool.CountPooled(template));
    }
}
