namespace Dustline.Engine;

/// <summary>A scene loading in the background: progress rises to 0.9 over several frames, then it completes.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int framesElapsed;
}

/// <summary>
/// Loads scenes by build index. A load takes effect at the end of the frame; of several requests in one
/// frame the last wins, and a background load it replaces never completes.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load spends before it completes.</summary>
    public const int BackgroundLoadFrames = 6;

    private readonly GameRuntime runtime;
    private int? pendingIndex;
    private SceneLoad? background;   // the load in progress
    private SceneLoad? completing;   // the background load whose scene replaces the current one this frame

    internal SceneManager(GameRuntime runtime) => this.runtime = runtime;

    public int CurrentIndex { get; private set; } = -1;
    public string CurrentName { get; private set; } = "";

    /// <summary>Raised after a scene was built and its objects loaded.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised before the current scene's objects are destroyed.</summary>
    public event Action<int>? SceneUnloading;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        runtime.Scenes.NameOf(buildIndex); // fails now for an unknown index
        pendingIndex = buildIndex;
        background = null;
        completing = null;
    }

    /// <summary>Starts loading in the background; the scene replaces the current one when the load completes.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        runtime.Scenes.NameOf(buildIndex);
        background = new SceneLoad(buildIndex);
        pendingIndex = null;
        completing = null;
        return background;
    }

    internal bool HasPending => pendingIndex is not null;

    internal void AdvanceBackgroundLoad()
    {
        if (background is null) return;
        var b = background;
        b.framesElapsed++;
        b.Progress = MathF.Min(0.9f, 0.9f * b.framesElapsed / (BackgroundLoadFrames - 1));
        if (b.framesElapsed >= BackgroundLoadFrames)
        {
            pendingIndex = b.BuildIndex;
            completing = b;
            background = null;
        }
    }

    /// <summary>At the end of a frame: carries out a pending load.</summary>
    internal void ApplyPending()
    {
        if (pendingIndex is not { } index) return;
        pendingIndex = null;
        var done = completing;
        completing = null;
        LoadNow(index);
        if (done is not null)
        {
            done.Progress = 1f;
            done.IsDone = true;
        }
    }

    internal void LoadNow(int index)
    {
        var build = runtime.Scenes.BuilderOf(index);
        if (CurrentIndex >= 0) SceneUnloading?.Invoke(CurrentIndex);
        runtime.World.UnloadSceneObjects();
        CurrentIndex = index;
        CurrentName = runtime.Scenes.NameOf(index);
        Log.Write($"Scene {index} ({CurrentName}) loading");
        runtime.World.BeginBuild();
        try
        {
            build();
        }
        finally
        {
            runtime.World.EndBuild();
        }
        SceneLoaded?.Invoke(index);
    }
}

/// <summary>The running game's scene loading.</summary>
public static class Scenes
{
    private static SceneManager Manager => GameRuntime.Current.SceneManager;
    public static int CurrentIndex => Manager.CurrentIndex;
    public static string CurrentName => Manager.CurrentName;
    public static void Load(int buildIndex) => Manager.Load(buildIndex);
    public static SceneLoad LoadInBackground(int buildIndex) => Manager.LoadInBackground(buildIndex);
}
