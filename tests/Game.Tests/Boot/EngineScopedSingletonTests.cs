/*
 * Checks that static accessors such as MenuManager.instance answer for the current engine and not
 * for the whole process. One test fills them on a first engine, disposes it and looks again
 * through a second engine on the same thread; the other keeps one engine alive while another
 * thread runs its own. Held collects the references that are compared.
 */
using Orbvale;
using Skyramp.Engine;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Boot;

/// <summary>The game's singletons belong to their engine: a second engine in the same process
/// (and on the same thread) starts with none of the first one's.</summary>
public sealed class EngineScopedSingletonTests
{
    /// <summary>
    /// The two arrays made by this method are matched by index, so the order must be the same on
    /// each call.
    /// </summary>
    private static object?[] Held() =>
    [
        mainmenu.Instance, MenuManager.instance, AdsManager.Existing,
        AppopenManager.Instance, PrefListner.vunetInitializer, PrefListner.mActivity,
    ];

    [Fact]
    public void A_second_engine_sees_none_of_the_first_engines_singletons()
    {
        // Declared outside the using block, so the old references outlive their engine and can be
        // compared with the second engine's.
        object?[] first;
        using (var a = TestEngines.Create())
        {
            GameScenes.Register(a);
            a.Scenes.LoadNow(SceneTable.Start);
            a.Frames(3);
            a.Scenes.LoadNow(SceneTable.MainMenu);
            a.Frames(3);
            // This flag and appId are plain values, not objects; changing both lets the checks
            // below show that values start afresh too, with appId back at "1".
            AdsManager.MarkInitializedForTests();
            PrefListner.appId = "first";
            first = Held();
            Assert.All(first, Assert.NotNull);
            Assert.True(AdsManager.isInitialized);
        }

        using var b = TestEngines.Create();
        Assert.Equal(0, b.Singletons.Count);
        Assert.Null(mainmenu.Instance);
        Assert.Null(MenuManager.instance);
        Assert.Null(LevelSelection.Instance);
        Assert.Null(AdsManager.Existing);
        Assert.Null(GameplayManager.Instance);
        Assert.False(AdsManager.isInitialized);
        Assert.Equal("1", PrefListner.appId);
        Assert.Null(PrefListner.vunetInitializer);

        // The same scenes on the second engine make singletons of its own.
        GameScenes.Register(b);
        b.Scenes.LoadNow(SceneTable.Start);
        b.Frames(3);
        b.Scenes.LoadNow(SceneTable.MainMenu);
        b.Frames(3);
        var second = Held();
        for (int i = 0; i < first.Length; i++)
        {
            Assert.NotNull(second[i]);
            Assert.NotSame(first[i], second[i]);
        }
    }

    [Fact]
    public void Engines_on_two_threads_keep_their_own_singletons()
    {
        using var a = TestEngines.Create();
        var mine = AppopenManager.Instance;
        AppopenManager? theirs = null;
        var other = new Thread(() =>
        {
            using var b = TestEngines.Create();
            theirs = AppopenManager.Instance;
        });
        other.Start();
        // After Join the other thread has also disposed its engine, so the last check shows that
        // this leaves the current thread's instance alone.
        other.Join();
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        Assert.Same(mine, AppopenManager.Instance);
    }
}
