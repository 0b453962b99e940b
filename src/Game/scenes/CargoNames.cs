/*
 * Turns a cargo kind's key into the plural noun shown to the player; the match is case-sensitive,
 * and unlisted kinds read "cargo".
 */
namespace CargoHaul.Game.Scenes;

/// <summary>How the HUD names each cargo kind.</summary>
public static class CargoNames
{
    public static string Plural(string kind) => kind switch
    {
        "wood" => "logs",
        "crate" => "crates",
        "cement" => "cement sacks",
        "drum" => "drums",
        "wheel" => "tyres",
        "block" => "concrete blocks",
        "barrel" => "barrels",
        _ => "cargo",
    };
}
