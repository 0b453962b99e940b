namespace CargoHaul.Game.Gameplay;

/// <summary>The two environments <see cref="um_EnvirementManager"/> can dress a scene in.</summary>
public enum um_EName
{
    Snow = 0,
    Forest = 1,
}
