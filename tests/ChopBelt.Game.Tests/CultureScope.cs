using System.Globalization;

namespace ChopBelt.Game.Tests;

/// <summary>Runs a block under a fixed current culture and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo m_previous;

    public CultureScope(string name)
    {
        m_previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose() => CultureInfo.CurrentCulture = m_previous;
}
