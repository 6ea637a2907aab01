using ChopBelt.Desktop.Input;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>A keyboard whose state the test sets frame by frame, as the window library would report it.</summary>
internal sealed class FakeKeyboard : IKeyboard
{
    private readonly HashSet<int> _down = new();
    private readonly HashSet<int> _pressed = new();
    private readonly HashSet<int> _released = new();
    private readonly Queue<int> _queue = new();

    /// <summary>Clears what went down and up in the frame before.</summary>
    public void NextFrame()
    {
        _pressed.Clear();
        _released.Clear();
    }

    public void Down(int key)
    {
        if (_down.Add(key)) _pressed.Add(key);
        _queue.Enqueue(key);
    }

    public void Up(int key)
    {
        if (_down.Remove(key)) _released.Add(key);
    }

    /// <summary>Down and up inside one frame: only the queue keeps it.</summary>
    public void Tap(int key) => _queue.Enqueue(key);

    public int NextPressed() => _queue.Count > 0 ? _queue.Dequeue() : 0;
    public bool IsDown(int key) => _down.Contains(key);
    public bool IsPressed(int key) => _pressed.Contains(key);
    public bool IsReleased(int key) => _released.Contains(key);
    public bool IsRepeated(int key) => false;
}
