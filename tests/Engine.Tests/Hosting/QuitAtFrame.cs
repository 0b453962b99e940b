using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Hosting;

/// <summary>Asks the app to quit during the Update of frame <see cref="Frame"/>.</summary>
public sealed class QuitAtFrame : Behaviour
{
    public long Frame;

    protected internal override void Update()
    {
        if (Time.FrameCount == Frame) Engine.App.Quit();
    }
}
