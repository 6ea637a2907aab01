using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Game.device;

/// <summary>
/// An object on the host side that answers calls by method name: the current activity ("getSystemService") or the
/// vibrator service ("vibrate" with milliseconds, "vibrate" with a pattern and a repeat index, "cancel",
/// "hasVibrator"). A call it does not know, or with arguments that do not fit, logs a warning and returns null.
/// Obtain one through <see cref="HostClass"/>.
/// </summary>
public sealed class HostObject
{
    public const string VIBRATOR_SERVICE = "vibrator";

    internal enum HostKind { Activity, Vibrator }

    private readonly HostKind m_kind;
    private readonly IHostBridge m_bridge;
    private readonly Log m_log;
    private HostObject? m_vibrator;

    internal HostObject(HostKind kind, IHostBridge bridge, Log log)
    {
        m_kind = kind;
        m_bridge = bridge;
        m_log = log;
    }

    /// <summary>"activity" or "vibrator".</summary>
    public string kind => m_kind == HostKind.Activity ? "activity" : VIBRATOR_SERVICE;

    /// <summary>A call without arguments.</summary>
    public object? call(string method) => call(method, Array.Empty<object?>());

    /// <summary>A call with one 64-bit integer ("vibrate" with milliseconds) that boxes nothing.</summary>
    public object? call(string method, long value)
    {
        if (m_kind == HostKind.Vibrator && method == "vibrate")
        {
            vibrateFor(value);
            return null;
        }
        return call(method, new object?[] { value });
    }

    public object? call(string method, params object?[] args)
    {
        args ??= [];
        switch (m_kind, method, args.Length)
        {
            case (HostKind.Activity, "getSystemService", 1):
                return getSystemService(args[0]);
            case (HostKind.Vibrator, "vibrate", 1) when asLong(args[0]) is long ms:
                vibrateFor(ms);
                return null;
            case (HostKind.Vibrator, "vibrate", 2) when args[0] is long[] pattern && asInt(args[1]) is int repeat:
                vibratePattern(pattern, repeat);
                return null;
            case (HostKind.Vibrator, "cancel", 0):
                m_bridge.Vibrator.Cancel();
                return null;
            case (HostKind.Vibrator, "hasVibrator", 0):
                return m_bridge.Vibrator.HasVibrator();
            default:
                m_log.Warning($"Host {kind} has no method {method}({describeArguments(args)}).");
                return null;
        }
    }

    /// <summary>A call whose answer is read as <typeparamref name="T"/>; default when the answer is missing or of another type.</summary>
    public T? call<T>(string method, params object?[] args)
    {
        var result = call(method, args);
        if (result is T t) return t;
        if (result != null) m_log.Warning($"Host {kind}.{method} answered a {result.GetType().Name}, not a {typeof(T).Name}.");
        return default;
    }

    public override string ToString() => kind;

    private HostObject? getSystemService(object? name)
    {
        if (name is VIBRATOR_SERVICE) return m_vibrator ??= new HostObject(HostKind.Vibrator, m_bridge, m_log);
        m_log.Warning($"Host activity has no system service '{name}'.");
        return null;
    }

    private void vibrateFor(long milliseconds)
    {
        if (milliseconds < 0) { m_log.Warning($"Vibration of {milliseconds} ms ignored: the time must not be negative."); return; }
        m_bridge.Vibrator.Vibrate(milliseconds);
    }

    private void vibratePattern(long[] pattern, int repeat)
    {
        // A phone throws on these; here they are refused with a warning.
        if (repeat < -1 || repeat >= pattern.Length)
        {
            m_log.Warning($"Vibration pattern ignored: repeat index {repeat} is outside the pattern of {pattern.Length}.");
            return;
        }
        foreach (var step in pattern)
            if (step < 0) { m_log.Warning("Vibration pattern ignored: it holds a negative time."); return; }
        m_bridge.Vibrator.Vibrate((long[])pattern.Clone(), repeat);
    }

    private static long? asLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        short s => s,
        byte b => b,
        _ => null,
    };

    private static int? asInt(object? value) => value switch
    {
        int i => i,
        short s => s,
        byte b => b,
        _ => null,
    };

    private static string describeArguments(object?[] args)
    {
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++) names[i] = args[i]?.GetType().Name ?? "null";
        return string.Join(", ", names);
    }
}
