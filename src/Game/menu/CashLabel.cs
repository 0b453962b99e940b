using System.Globalization;

using CargoHaul.Game.State;
namespace CargoHaul.Game.Menu;

/// <summary>Shows the saved cash (<see cref="Progress.Cash"/>) in a text, grouped in thousands; the text changes only when the cash does.</summary>
public sealed class CashLabel : Behaviour
{
    public Text? label;

    private int _shown = int.MinValue;

    protected override void OnEnable() => _shown = int.MinValue;

    protected override void Update()
    {
        int cash = new Progress(Settings).Cash;
        if (cash == _shown || label == null) return;
        _shown = cash;
        label.Value = cash.ToString("N0", CultureInfo.InvariantCulture);
    }
}
