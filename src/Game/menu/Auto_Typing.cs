using System.Collections;

namespace CargoHaul.Game.Menu;

/// <summary>
/// Types the texts of <see cref="S"/> into <see cref="text1"/> one 16-bit text unit every 0.1 s of game time, holding each
/// finished text for 1 s before the next replaces it; the last one stays. Runs once, from the object's first frame.
/// Set <see cref="S"/> and <see cref="text1"/> before the object's first frame.
/// </summary>
public sealed class Auto_Typing : Behaviour
{
    /// <summary>The texts to type, in order.</summary>
    public List<string> S = new();

    /// <summary>The text element typed into.</summary>
    public Text? text1;

    /// <summary>Number of texts to type: the length of <see cref="S"/>, set before the first frame.</summary>
    public int Max;

    protected override void Start()
    {
        Max = S.Count;
        StartCoroutine(AutoType());
        Log.Info("called");
    }

    private IEnumerator AutoType()
    {
        var wait = new WaitForSeconds(0.1f);
        var hold = new WaitForSeconds(1f);
        for (int i = 0; i < Max; i++)
        {
            var entry = S[i] ?? "";
            // Every prefix is made up front so typing allocates nothing per step.
            var steps = new string[entry.Length];
            for (int k = 0; k < entry.Length; k++) steps[k] = entry.Substring(0, k + 1);
            if (text1 != null) text1.Value = "";
            for (int k = 0; k < steps.Length; k++)
            {
                if (text1 != null) text1.Value = steps[k];
                yield return wait;
            }
            Log.Info("Inner loop terminated");
            yield return hold;
        }
        Log.Info("Outer loop terminated");
    }
}
