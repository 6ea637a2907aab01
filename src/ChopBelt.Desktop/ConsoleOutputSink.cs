using ChopBelt.Engine.Hosting;

namespace ChopBelt.Desktop;

/// <summary>The game's report lines ("game over: …") on standard output.</summary>
internal sealed class ConsoleOutputSink : IOutputSink
{
    public void WriteLine(string line) => Console.Out.WriteLine(line);
}
