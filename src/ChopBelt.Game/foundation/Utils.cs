using System.Globalization;
using System.Numerics;
using System.Text;
using ChopBelt.Engine.Core;

namespace ChopBelt.Game.foundation;

/// <summary>Stateless helpers: child-index walks, clock and number texts, and list resizing.</summary>
public static class Utils
{
    private const long MillisecondsPerSecond = 1000;
    private const long MillisecondsPerMinute = 60 * MillisecondsPerSecond;
    private const long MillisecondsPerHour = 60 * MillisecondsPerMinute;
    // Far beyond any clock the game shows, and safely inside a long.
    private const double MaxMilliseconds = 1e15;

    /// <summary>Walks down from <paramref name="parent"/> by child indexes, in order; no indexes give the parent.</summary>
    public static Transform getChild(Transform parent, params ReadOnlySpan<int> indexes)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var current = parent;
        for (int i = 0; i < indexes.Length; i++)
        {
            var index = indexes[i];
            if (index < 0 || index >= current.ChildCount)
                throw new ArgumentOutOfRangeException(nameof(indexes),
                    $"'{current.Name}' has {current.ChildCount} children, so step {i} of the path under '{parent.Name}' cannot take child {index}.");
            current = current.GetChild(index);
        }
        return current;
    }

    /// <summary>
    /// Clock text of <paramref name="seconds"/> by a format of ":"-separated pieces. A piece's first letter picks
    /// hours (H), minutes (M), seconds (S) or milliseconds (L), either case; its length is the least digit count.
    /// Whole days are dropped; negative times give signed pieces.
    /// </summary>
    public static string getFormatedTime(float seconds, string format)
    {
        ArgumentNullException.ThrowIfNull(format);
        double scaled = float.IsFinite(seconds) ? Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) : 0;
        long total = (long)Math.Clamp(scaled, -MaxMilliseconds, MaxMilliseconds);
        long hours = total / MillisecondsPerHour % 24;
        long minutes = total / MillisecondsPerMinute % 60;
        long secs = total / MillisecondsPerSecond % 60;
        long millis = total % MillisecondsPerSecond;

        var culture = CultureInfo.CurrentCulture;
        var pieces = format.Split(':');
        var text = new StringBuilder();
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.Length > 0)
            {
                long? component = char.ToUpperInvariant(piece[0]) switch
                {
                    'H' => hours,
                    'M' => minutes,
                    'S' => secs,
                    'L' => millis,
                    _ => null,
                };
                if (component.HasValue)
                    text.Append(component.Value.ToString("D" + piece.Length.ToString(CultureInfo.InvariantCulture), culture));
            }
            if (i < pieces.Length - 1) text.Append(':');
        }
        return text.ToString();
    }

    /// <summary>The number with the current culture's digit grouping and no decimals (10,000 under English).</summary>
    public static string getFormatedNumber(int number) => string.Format(CultureInfo.CurrentCulture, "{0:#,###0}", number);

    /// <summary>The vector scaled to length 1; a zero vector stays zero.</summary>
    public static Vector3 getUnitVector(Vector3 vector3)
    {
        var length = vector3.Length();
        return length > 0f ? vector3 / length : Vector3.Zero;
    }

    /// <summary>
    /// Makes <paramref name="parentObj"/> hold exactly <paramref name="size"/> children: clones its first child
    /// to grow, destroys the children from index <paramref name="size"/> on (at the end of the frame) to shrink.
    /// </summary>
    public static void resize(Transform parentObj, int size)
    {
        ArgumentNullException.ThrowIfNull(parentObj);
        var owner = parentObj.SceneObject;
        var world = owner.World;
        if (parentObj.ChildCount == 0)
        {
            world.Log.Error("Cannot resize " + owner.Name + " list", owner);
            return;
        }
        if (size < 0) size = 0;
        int count = parentObj.ChildCount;
        if (size == count) return;
        if (count < size)
        {
            var model = parentObj.GetChild(0).SceneObject;
            for (int i = count; i < size; i++) world.Instantiate(model, parentObj);
            return;
        }
        for (int i = size; i < count; i++) world.Destroy(parentObj.GetChild(i).SceneObject);
    }

    /// <summary>A coin amount in short form: above 1000000 whole millions with "M", above 1000 whole thousands with "K".</summary>
    public static string getNumberWithK(double number)
    {
        var culture = CultureInfo.CurrentCulture;
        if (number > 1000000) return MathF.Floor((float)(number / 1000000)).ToString("G7", culture) + "M";
        if (number > 1000) return MathF.Floor((float)(number / 1000)).ToString("G7", culture) + "K";
        return number.ToString("G15", culture);
    }
}
