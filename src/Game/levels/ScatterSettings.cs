namespace CargoHaul.Game.Levels;

/// <summary>Procedural trees and rocks beside the road: a seed for repeatable placement and a density from 0 (none) to 1 (a dense forest).</summary>
public sealed record ScatterSettings(int Seed, float Density);
