namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The game's real gameplay scene at a level, built as the game builds it, with scripted input.</summary>
internal static class PlayScene
{
    public static GameEngine Open(int level, bool autopilot = false)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        engine.Input.Source = new ScriptedInput();
        GameBootstrap.Configure(engine, new GameOptions { Level = level, Autopilot = autopilot });
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        return engine;
    }
}
