using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>
/// A clickable widget: a finger that goes down and up on the same enabled button clicks it (see
/// <see cref="Input.TouchInput"/>). Click actions bound by the scene (<see cref="AddPersistentListener"/>) run
/// before those added by code (<see cref="AddListener"/>), each in the order added; <see cref="RemoveAllListeners"/>
/// only drops the ones code added.
/// </summary>
public sealed class Button : Component
{
    // Copy on write: a click walks the arrays as they were when it began, and clones may share them.
    private Action[] _persistent = Array.Empty<Action>();
    private Action[] _actions = Array.Empty<Action>();

    /// <summary>A disabled button shows dimmed, still catches fingers, and never clicks.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Whether a disabled button is drawn dimmed with everything under it; off where the widget shows its own state.</summary>
    public bool DimsWhenDisabled { get; set; } = true;
    /// <summary>Scene-bound plus code-added click actions.</summary>
    public int ActionCount => _persistent.Length + _actions.Length;
    /// <summary>True while a finger that went down on it is still down and has not dragged away.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>How many times it has clicked; the renderer may flash on change, tests may count.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Binds an action as the scene would; it stays through <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistentListener(Action action) => _persistent = Append(_persistent, action);

    public void AddListener(Action action) => _actions = Append(_actions, action);

    /// <summary>Removes the first code-added occurrence of <paramref name="action"/>.</summary>
    public void RemoveListener(Action action)
    {
        int index = Array.IndexOf(_actions, action);
        if (index < 0) return;
        var next = new Action[_actions.Length - 1];
        Array.Copy(_actions, 0, next, 0, index);
        Array.Copy(_actions, index + 1, next, index, _actions.Length - index - 1);
        _actions = next;
    }

    /// <summary>Removes every action code added; scene-bound ones stay.</summary>
    public void RemoveAllListeners() => _actions = Array.Empty<Action>();

    /// <summary>Whether a click now would run: interactable, enabled and active in the hierarchy.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>
    /// Runs the click actions when <see cref="CanClick"/>, then raises <see cref="UiSystem.Clicked"/>; a failing
    /// action is logged and the rest still run.
    /// </summary>
    public void Click()
    {
        if (!CanClick) return;
        ClickCount++;
        var persistent = _persistent;
        var actions = _actions;
        for (int i = 0; i < persistent.Length; i++) Run(persistent[i]);
        for (int i = 0; i < actions.Length; i++) Run(actions[i]);
        // After the actions, so a listener (a click sound) hears what they changed.
        try { World.Ui.Clicked.Raise(this); }
        catch (Exception ex) { World.Log.Error($"A click listener of '{SceneObject.Name}' failed: {ex}", this); }
    }

    private void Run(Action action)
    {
        try { action(); }
        catch (Exception ex) { World.Log.Error($"Button '{SceneObject.Name}' click action failed: {ex}", this); }
    }

    private static Action[] Append(Action[] list, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new Action[list.Length + 1];
        Array.Copy(list, next, list.Length);
        next[^1] = action;
        return next;
    }

    protected override void RemapReferences(CloneContext context)
    {
        // The copy keeps the same actions in lists of its own.
        _persistent = (Action[])_persistent.Clone();
        _actions = (Action[])_actions.Clone();
        ClickCount = 0;
        IsPressed = false;
    }
}
