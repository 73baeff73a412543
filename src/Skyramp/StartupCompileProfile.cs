namespace Skyramp;

/// <summary>Most of a launch's first second is compiling the game's code. The runtime keeps a list of the
/// methods a launch compiled in the data folder and, at the next launch, compiles them again on a spare core
/// ahead of the main thread, while the window opens and the first scene is built. A headless run and a run in
/// a window start different code, so each keeps its own list. A list that is missing or cannot be read only
/// means no head start.</summary>
internal static class StartupCompileProfile
{
    public const string WindowFile = "startup-window.jitprofile";
    public const string HeadlessFile = "startup-headless.jitprofile";

    public static void Start(string dataDir, bool headless)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(headless ? HeadlessFile : WindowFile);
    }
}
