using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.App;

/// <summary>
/// A small line along the bottom of the screen, shown once for a few seconds at start, telling the player that this
/// session's progress will not be saved (a saved file could not be opened). It takes no clicks.
/// </summary>
internal sealed class SavingOffNotice : Behaviour
{
    public const string ObjectName = "Saving off notice";

    /// <summary>Wall-clock seconds the line stays up.</summary>
    public const float ShowSeconds = 12f;

    private float _shown;

    /// <summary>The text the player reads.</summary>
    public string Message { get; private set; } = "";

    public static SavingOffNotice Show(GameEngine engine, string fileName)
    {
        var root = new GameObject(engine, ObjectName);
        engine.Scenes.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = 1000;

        var strip = new GameObject(engine, "Strip", root);
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(900, 40));
        var back = strip.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.05f, 0.05f, 0.82f);
        back.CornerRadius = 8f;
        back.RaycastTarget = false;

        var label = new GameObject(engine, "Text", strip);
        label.AddComponent<RectTransform>().Stretch(6);
        var text = label.AddComponent<Text>();
        text.FontSize = 18f;
        text.Color = new Color(1f, 0.86f, 0.55f);
        text.Value = $"Progress is not being saved this session: {fileName} cannot be opened. Check its permissions, then restart the game.";

        var notice = root.AddComponent<SavingOffNotice>();
        notice.Message = text.Value;
        return notice;
    }

    protected override void Update()
    {
        // Wall time: the game may hold its own clock on a panel while the notice is up.
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= ShowSeconds) GameObject.SetActive(false);
    }
}
