namespace ChopBelt.Engine.Hosting;

/// <summary>Runs a world without a window: one fixed step after another, as fast as it can, through its <see cref="StepLoop"/>.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(StepLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Loop = loop;
    }

    public StepLoop Loop { get; }

    public void Run() => Loop.Run();
}
