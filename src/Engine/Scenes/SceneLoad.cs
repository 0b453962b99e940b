namespace CargoHaul.Engine.Scenes;

/// <summary>Handle of an asynchronous scene load: the switch happens on a later frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, int buildIndex, long startFrame)
    {
        SceneName = name;
        BuildIndex = buildIndex;
        StartFrame = startFrame;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    internal long StartFrame { get; }

    // Set at the first frame end after the request; the switch comes at a later one.
    internal bool Reported;

    /// <summary>0 to 1; 1 once the new scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}
