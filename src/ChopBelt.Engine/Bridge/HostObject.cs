using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Bridge;

/// <summary>
/// An object on the host side that answers calls by method name: the current activity ("getSystemService") or the
/// vibrator service ("vibrate" with milliseconds, "vibrate" with a pattern and a repeat index, "cancel",
/// "hasVibrator"). A call it does not know, or with arguments that do not fit, logs a warning and returns null.
/// Obtain one through <see cref="HostClass"/>.
/// </summary>
public sealed class HostObject
{
    public const string VibratorService = "vibrator";

    internal enum HostKind { Activity, Vibrator }

    private readonly HostKind _kind;
    private readonly IHostBridge _bridge;
    private readonly Log _log;
    private HostObject? _vibrator;

    internal HostObject(HostKind kind, IHostBridge bridge, Log log)
    {
        _kind = kind;
        _bridge = bridge;
        _log = log;
    }

    /// <summary>"activity" or "vibrator".</summary>
    public string Kind => _kind == HostKind.Activity ? "activity" : VibratorService;

    /// <summary>A call without arguments.</summary>
    public object? Call(string method) => Call(method, Array.Empty<object?>());

    /// <summary>A call with one 64-bit integer ("vibrate" with milliseconds) that boxes nothing.</summary>
    public object? Call(string method, long value)
    {
        if (_kind == HostKind.Vibrator && method == "vibrate")
        {
            VibrateFor(value);
            return null;
        }
        return Call(method, new object?[] { value });
    }

    public object? Call(string method, params object?[] args)
    {
        args ??= [];
        switch (_kind, method, args.Length)
        {
            case (HostKind.Activity, "getSystemService", 1):
                return GetSystemService(args[0]);
            case (HostKind.Vibrator, "vibrate", 1) when AsLong(args[0]) is long ms:
                VibrateFor(ms);
                return null;
            case (HostKind.Vibrator, "vibrate", 2) when args[0] is long[] pattern && AsInt(args[1]) is int repeat:
                VibratePattern(pattern, repeat);
                return null;
            case (HostKind.Vibrator, "cancel", 0):
                _bridge.Vibrator.Cancel();
                return null;
            case (HostKind.Vibrator, "hasVibrator", 0):
                return _bridge.Vibrator.HasVibrator();
            default:
                _log.Warning($"Host {Kind} has no method {method}({DescribeArguments(args)}).");
                return null;
        }
    }

    /// <summary>A call whose answer is read as <typeparamref name="T"/>; default when the answer is missing or of another type.</summary>
    public T? Call<T>(string method, params object?[] args)
    {
        var result = Call(method, args);
        if (result is T t) return t;
        if (result != null) _log.Warning($"Host {Kind}.{method} answered a {result.GetType().Name}, not a {typeof(T).Name}.");
        return default;
    }

    public override string ToString() => Kind;

    private HostObject? GetSystemService(object? name)
    {
        if (name is VibratorService) return _vibrator ??= new HostObject(HostKind.Vibrator, _bridge, _log);
        _log.Warning($"Host activity has no system service '{name}'.");
        return null;
    }

    private void VibrateFor(long milliseconds)
    {
        if (milliseconds < 0) { _log.Warning($"Vibration of {milliseconds} ms ignored: the time must not be negative."); return; }
        _bridge.Vibrator.Vibrate(milliseconds);
    }

    private void VibratePattern(long[] pattern, int repeat)
    {
        // A phone throws on these; here they are refused with a warning.
        if (repeat < -1 || repeat >= pattern.Length)
        {
            _log.Warning($"Vibration pattern ignored: repeat index {repeat} is outside the pattern of {pattern.Length}.");
            return;
        }
        foreach (var step in pattern)
            if (step < 0) { _log.Warning("Vibration pattern ignored: it holds a negative time."); return; }
        _bridge.Vibrator.Vibrate((long[])pattern.Clone(), repeat);
    }

    private static long? AsLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        short s => s,
        byte b => b,
        _ => null,
    };

    private static int? AsInt(object? value) => value switch
    {
        int i => i,
        short s => s,
        byte b => b,
        _ => null,
    };

    private static string DescribeArguments(object?[] args)
    {
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++) names[i] = args[i]?.GetType().Name ?? "null";
        return string.Join(", ", names);
    }
}
