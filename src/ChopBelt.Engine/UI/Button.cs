using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>A clickable widget: a finger that goes down and up on the same enabled button clicks it.</summary>
public sealed class Button : Component
{
    private List<Action> _actions = new();

    /// <summary>A disabled button shows dimmed and ignores fingers.</summary>
    public bool Interactable { get; set; } = true;
    public int ActionCount => _actions.Count;
    /// <summary>True while a finger that went down on it is still down.</summary>
    public bool IsPressed { get; internal set; }

    public void AddListener(Action action) => _actions.Add(action);
    public void RemoveListener(Action action) => _actions.Remove(action);
    public void RemoveAllListeners() => _actions.Clear();

    /// <summary>Runs the click actions in the order they were added.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var a in _actions.ToArray()) a();
    }

    protected override void RemapReferences(CloneContext context) => _actions = new List<Action>(_actions);
}
