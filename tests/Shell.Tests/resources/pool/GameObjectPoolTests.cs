/*
 * Checks GameObjectPool, which hands out copies of a template object and keeps returned ones idle
 * under a root of its own. Pools are created, found and destroyed by name through static methods.
 * Acquire and Release are called directly, while trimming happens when the framework entry is
 * updated and TolvaneEntry.Shutdown destroys the pools. Each test gets a headless engine host and
 * a "card" template with one child.
 */
using System.Numerics;
using Engine;
using GameBase;
using Shell.Tests.Framework;
using Tolvane;

namespace Shell.Tests.Resources.Pool;

public sealed class GameObjectPoolTests : GameEntryTest
{
    /// <summary>
    /// Created before the constructor body runs, because the template and the pool roots live in
    /// this host's scene.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly SceneObject _template;

    public GameObjectPoolTests()
    {
        // The placement and scale differ from the defaults so that a copy that lost them would be
        // noticed.
        _template = new SceneObject("card") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 2, 1) };
        _ = new SceneObject("face", _template);
    }

    public override void Dispose()
    {
        // The base teardown comes first, while the scene holding the pooled objects still exists.
        base.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Each_pool_has_one_root_kept_across_scene_loads_and_a_name_is_taken_once()
    {
        GameObjectPool card = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);

        Assert.Equal(("card", "card", 5, 30f), (card.name, card.Name, card.Capacity, card.ExpireTime));
        Assert.Same(_template, card.prefab);
        Assert.Same(card.root, _host.Scene.FindRoot("GameObjectPool[card]"));
        Assert.Same(card, GameObjectPool.GetGameObjectPool("card"));
        Assert.True(GameObjectPool.HasGameObjectPool("card"));

        // Asking for a taken name throws instead of returning the pool already there; use
        // GetGameObjectPool for that, which gives null for an unknown name.
        var refused = Assert.Throws<TolvaneException>(() => GameObjectPool.CreateGameObjectPool("card", _template, 1, 1f));
        Assert.Equal("Already exist object pool 'GameBase.GameObjectPool.card'.", refused.Message);

        GameObjectPool chip = GameObjectPool.CreateGameObjectPool("chip", _template, 5, 30f);
        Assert.Equal(["GameObjectPool[card]", "GameObjectPool[chip]"], _host.Scene.Roots.Select(r => r.Name).Where(n => n.StartsWith("GameObjectPool", StringComparison.Ordinal)));
        Assert.Null(GameObjectPool.GetGameObjectPool("dice"));

        SceneObject idle = card.Acquire();
        card.Release(idle);
        // The scene load destroys the template, an ordinary scene object, while the pool roots
        // survive and carry the idle object with them.
        _host.Scene.LoadScene();

        Assert.True(SceneObject.IsAlive(card.root) && SceneObject.IsAlive(chip.root) && SceneObject.IsAlive(idle));
        Assert.False(SceneObject.IsAlive(_template));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_object_is_a_copy_of_the_template_under_the_root_with_its_placement_and_active_state(bool templateActive)
    {
        _template.SetActive(templateActive);
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);

        SceneObject copy = pool.Acquire();

        Assert.NotSame(_template, copy);
        Assert.Same(pool.root, copy.Parent);
        // The copy takes over the template's own active state, so a template that is switched off
        // gives copies that are switched off.
        Assert.Equal(templateActive, copy.ActiveSelf);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 1)), (copy.LocalPosition, copy.LocalScale));
        Assert.Equal("face", Assert.Single(copy.Children).Name);
        // Making copies must not move the template under the root.
        Assert.Null(_template.Parent);
    }

    [Fact]
    public void Objects_given_back_are_switched_off_and_handed_out_again_last_in_first_out_still_switched_off()
    {
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);
        SceneObject a = pool.Acquire();
        SceneObject b = pool.Acquire();

        pool.Release(a);
        pool.Release(b);

        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Equal(2, pool.Count);
        // Last in, first out: b was given back after a, so it is handed out first.
        Assert.Same(b, pool.Acquire());
        Assert.Same(a, pool.Acquire());
        // Acquire does not switch a reused object on, whereas a new copy follows the template; a
        // caller that needs it visible has to activate it.
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.root, a.Parent);
        // No idle object is left, so a third one is made, and the root then holds a, b and c.
        SceneObject c = pool.Acquire();
        Assert.True(c != a && c != b);
        Assert.Equal(3, pool.root.ChildCount);
    }

    [Fact]
    public void An_object_given_back_from_elsewhere_in_the_scene_keeps_its_world_position_under_the_root()
    {
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);
        // The root is moved off the origin so that world and local positions differ and a mix-up
        // shows.
        pool.root.LocalPosition = new Vector3(10, 0, 0);
        var table = new SceneObject("table") { LocalPosition = new Vector3(100, 50, 0) };
        SceneObject card = pool.Acquire();
        card.SetParent(table, keepWorldPlacement: false);
        card.LocalPosition = new Vector3(5, 5, 0);

        pool.Release(card);

        Assert.Same(pool.root, card.Parent);
        // On the table the card is at (100+5, 50+5, 0) = (105, 55, 0) in the world. Under the root
        // at x = 10 that becomes the local position (95, 55, 0).
        Assert.Equal(new Vector3(105, 55, 0), card.WorldPosition);
        Assert.Equal(new Vector3(95, 55, 0), card.LocalPosition);
        Assert.False(card.ActiveSelf);
        Assert.Equal(0, table.ChildCount);
    }

    [Fact]
    public void The_module_trims_expired_idle_objects_by_unscaled_time_one_per_frame_oldest_first()
    {
        Log.level = TolvaneLogLevel.Debug;
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 10, 2f);
        SceneObject[] cards = [pool.Acquire(), pool.Acquire(), pool.Acquire()];
        foreach (SceneObject card in cards)
        {
            pool.Release(card);
        }

        // The first argument is scaled time and the second unscaled. With 60 scaled seconds but
        // one unscaled second against a limit of 2, nothing may expire yet.
        TolvaneEntry.Update(60f, 1f);
        Assert.DoesNotContain(cards, c => c.IsDestroyed);

        var destroyed = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            // The first of these frames brings the unscaled time to 2 seconds, which already
            // counts as expired. The three objects are due together, yet one goes per frame, so
            // the running totals are 1, 2, 3.
            TolvaneEntry.Update(0f, 1f);
            destroyed.Add(cards.Count(c => c.IsDestroyed));
        }

        Assert.Equal([1, 2, 3], destroyed);
        Assert.Equal(0, pool.Count);
        Assert.Equal(3, Logs.Messages(LogKind.Log).Count(m => m == "Dispose!"));
        Assert.True(SceneObject.IsAlive(pool.root));
    }

    [Fact]
    public void Over_capacity_the_oldest_idle_objects_go_one_per_frame_and_the_last_given_back_stay()
    {
        // Capacity does not limit how many objects can be handed out: five are taken from a pool
        // of two, and the surplus goes only after they are returned.
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 2, 30f);
        SceneObject[] cards = Enumerable.Range(0, 5).Select(_ => pool.Acquire()).ToArray();
        foreach (SceneObject card in cards)
        {
            pool.Release(card);
        }

        // Going from five to two takes three frames; the fourth shows that trimming stops at the
        // capacity.
        for (int frame = 0; frame < 4; frame++)
        {
            Update();
        }

        Assert.Equal([true, true, true, false, false], cards.Select(c => c.IsDestroyed));
    }

    [Fact]
    public void Destroying_a_pool_takes_its_idle_objects_its_root_and_what_is_still_under_it_but_not_what_was_moved_away()
    {
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);
        SceneObject stayed = pool.Acquire();
        SceneObject moved = pool.Acquire();
        // Moved out from under the root while in use, so destroying the pool must leave it alone;
        // the holder keeps it.
        moved.SetParent(null);
        SceneObject idle = pool.Acquire();
        pool.Release(idle);

        Assert.True(GameObjectPool.DestroyGameObjectPool("card"));

        Assert.True(idle.IsDestroyed && stayed.IsDestroyed && pool.root.IsDestroyed);
        Assert.True(pool.isDispose);
        Assert.True(SceneObject.IsAlive(moved));
        Assert.True(SceneObject.IsAlive(_template));
        Assert.False(GameObjectPool.HasGameObjectPool("card"));
        Assert.Null(GameObjectPool.GetGameObjectPool("card"));
        Assert.False(GameObjectPool.DestroyGameObjectPool("card"));
        // The name is free again. Arguments are evaluated from left to right, so the pool is
        // created before it is looked up.
        Assert.Same(GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f), GameObjectPool.GetGameObjectPool("card"));
    }

    [Fact]
    public void The_module_shutdown_destroys_every_pool_with_one_line_per_idle_object()
    {
        Log.level = TolvaneLogLevel.Debug;
        GameObjectPool card = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);
        GameObjectPool chip = GameObjectPool.CreateGameObjectPool("chip", _template, 5, 30f);
        SceneObject first = card.Acquire();
        SceneObject second = card.Acquire();
        card.Release(first);
        card.Release(second);

        TolvaneEntry.Shutdown();

        Assert.True(card.root.IsDestroyed && chip.root.IsDestroyed && first.IsDestroyed && second.IsDestroyed);
        // Two lines for the two idle objects in "card"; "chip" has none and adds no line, although
        // its root is destroyed as well.
        Assert.Equal(2, Logs.Messages(LogKind.Log).Count(m => m == "Dispose!"));
        Assert.False(GameObjectPool.HasGameObjectPool("card"));
    }

    [Fact]
    public void A_pool_whose_template_is_gone_fails_only_when_it_first_needs_a_new_object()
    {
        GameObjectPool pool = GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f);
        SceneObject made = pool.Acquire();
        pool.Release(made);
        _template.Destroy();

        // The idle object needs no template, so this call works; the next one has to make a copy
        // and throws.
        Assert.Same(made, pool.Acquire());
        var refused = Assert.Throws<TolvaneException>(() => pool.Acquire());
        Assert.Equal("Template of object pool 'GameBase.GameObjectPool.card' is missing.", refused.Message);
    }

    [Fact]
    public void A_pool_that_cannot_make_its_root_does_not_keep_its_name()
    {
        // Without a host the pool's root object cannot be made, so creation fails partway. The
        // name must not stay registered, or a later attempt would be refused as a duplicate.
        _host.Dispose();

        Assert.Throws<InvalidOperationException>(() => GameObjectPool.CreateGameObjectPool("card", _template, 5, 30f));

        Assert.False(GameObjectPool.HasGameObjectPool("card"));
    }
}
