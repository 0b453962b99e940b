using CargoHaul.Engine;

namespace CargoHaul.Kits.Share;

/// <summary>The app's current screen, from which intents are started.</summary>
public sealed class Activity
{
    private readonly GameEngine _engine;

    private Activity(GameEngine engine) => _engine = engine;

    /// <summary>The current activity of the app running on <paramref name="engine"/>.</summary>
    public static Activity Current(GameEngine engine) => new(engine ?? throw new ArgumentNullException(nameof(engine)));

    /// <summary>
    /// Hands <paramref name="intent"/> to whatever can receive it. A send of text opens the desktop share sheet (main thread);
    /// anything else finds no receiver on the desktop, which is logged.
    /// </summary>
    public void StartActivity(Intent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        if (intent.Action == Intent.ACTION_SEND && intent.Type != null && intent.Type.StartsWith("text/", StringComparison.Ordinal))
        {
            ShareSheet.Of(_engine).Show(intent.GetStringExtra(Intent.EXTRA_SUBJECT) ?? "", intent.GetStringExtra(Intent.EXTRA_TEXT) ?? "");
            return;
        }
        _engine.Log.Error($"No app on this computer can receive an intent with action '{intent.Action}' and type '{intent.Type}'.");
    }
}
