namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Counts flashes, frame by frame, on every pixel of the pictures it is given (60 a second): a flash is a pair of
/// opposing changes of relative luminance by <see cref="Step"/> or more where the darker state is below
/// <see cref="DarkBelow"/>, the general flash threshold's measure. A pixel that makes more than three flashes in
/// some second (seven changes within <see cref="WindowFrames"/> frames) is over the threshold.
/// </summary>
internal sealed class FlashMeter
{
    public const float Step = 0.10f;
    public const float DarkBelow = 0.80f;
    public const int WindowFrames = 60;
    /// <summary>Three flashes are six changes; the seventh within a second is over.</summary>
    public const int MostChanges = 6;
    private const int Kept = MostChanges + 1;

    private float[] _extreme = Array.Empty<float>();
    private sbyte[] _direction = Array.Empty<sbyte>();
    private int[] _changes = Array.Empty<int>();
    private int[] _times = Array.Empty<int>();
    private bool[] _over = Array.Empty<bool>();
    private int _frame;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Frames => _frame;

    public void Add(byte[] rgba, int width, int height)
    {
        int n = width * height;
        if (_frame == 0)
        {
            Width = width;
            Height = height;
            _extreme = new float[n];
            _direction = new sbyte[n];
            _changes = new int[n];
            _times = new int[n * Kept];
            _over = new bool[n];
            for (int i = 0; i < n; i++) _extreme[i] = Pixels.Luminance(rgba, i * 4);
            _frame++;
            return;
        }
        if (width != Width || height != Height) throw new InvalidOperationException("the window changed size while flashes were counted");
        for (int i = 0; i < n; i++)
        {
            float l = Pixels.Luminance(rgba, i * 4);
            float e = _extreme[i];
            switch (_direction[i])
            {
                case 0:
                    if (l - e >= Step && e < DarkBelow) Change(i, +1, l);
                    else if (e - l >= Step && l < DarkBelow) Change(i, -1, l);
                    break;
                case > 0:
                    if (l > e) _extreme[i] = l;
                    else if (e - l >= Step && l < DarkBelow) Change(i, -1, l);
                    break;
                default:
                    if (l < e) _extreme[i] = l;
                    else if (l - e >= Step && e < DarkBelow) Change(i, +1, l);
                    break;
            }
        }
        _frame++;
    }

    private void Change(int i, sbyte direction, float l)
    {
        _direction[i] = direction;
        _extreme[i] = l;
        int c = _changes[i]++;
        _times[i * Kept + c % Kept] = _frame;
        // The change a full count back, still within the last second: too many flashes here.
        if (c >= MostChanges && _frame - _times[i * Kept + (c - MostChanges) % Kept] < WindowFrames) _over[i] = true;
    }

    /// <summary>The share of the screen that went over the threshold at some moment.</summary>
    public float OverShare => Share(i => _over[i]);

    /// <summary>The share of the screen that flashed at least once (two opposing changes).</summary>
    public float FlashedShare => Share(i => _changes[i] >= 2);

    private float Share(Func<int, bool> which)
    {
        if (_over.Length == 0) return 0;
        int n = 0;
        for (int i = 0; i < _over.Length; i++)
            if (which(i)) n++;
        return n / (float)_over.Length;
    }

    /// <summary>A picture of where the screen flashed: red over the threshold, amber flashed at least once.</summary>
    public Pixels Map(Pixels last)
    {
        var rgba = (byte[])last.Rgba.Clone();
        for (int i = 0; i < _over.Length; i++)
        {
            if (_over[i]) { rgba[i * 4] = 255; rgba[i * 4 + 1] = 0; rgba[i * 4 + 2] = 0; }
            else if (_changes[i] >= 2) { rgba[i * 4] = 255; rgba[i * 4 + 1] = 190; rgba[i * 4 + 2] = 0; }
            else for (int k = 0; k < 3; k++) rgba[i * 4 + k] = (byte)(rgba[i * 4 + k] / 3);
        }
        return new Pixels(rgba, last.Width, last.Height);
    }
}
