namespace CargoHaul.Game.Autopilot;

/// <summary>Which driver the autopilot plays as.</summary>
public enum AutopilotDriver
{
    /// <summary>The built-in driver: smooth pedals and steering, the whole road in view.</summary>
    Full,

    /// <summary>A driver held to a person's limits: the keyboard's on/off keys, slow reactions, a short view ahead.</summary>
    Human,
}
