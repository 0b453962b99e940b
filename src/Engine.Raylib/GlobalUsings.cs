global using System.Numerics;
global using CargoHaul.Engine.Core;
global using CargoHaul.Engine.Scenes;
