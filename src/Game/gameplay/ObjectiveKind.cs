namespace CargoHaul.Game.Gameplay;

/// <summary>The places a level sends the truck to, in the order it visits them.</summary>
public enum ObjectiveKind { LoadingStand, Checkpoint, UnloadingStand, Finish }
