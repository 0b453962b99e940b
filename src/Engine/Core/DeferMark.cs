namespace CargoHaul.Engine.Core;

/// <summary>Where a build scope's waiting components begin in the registry's lists.</summary>
internal readonly record struct DeferMark(int Behaviours, int Others);
