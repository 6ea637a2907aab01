using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// The Controls page of the settings: a row per control with its key or gamepad button. Pressing a row's button
/// listens for the next key (or, on a gamepad row, button): a free one is the control's from then on, stored and in
/// force at once; one another control has already, or one the game keeps, is refused, and the line at the top says
/// why. A click anywhere else stops listening and keeps the key. "Reset to defaults" puts every control back.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string ChooseText = "Choose a control, then press the key or gamepad button you want for it.";
    public const string ListenKeyText = "Press a key";
    public const string ListenPadText = "Press a button";
    public const string ResetText = "Every control is back on its first key or button.";

    public Label? status;
    /// <summary>The rows' key buttons, in the order of <see cref="BoundInput"/>.</summary>
    public Button?[] keyButtons = new Button?[InputBindings.Count];
    public Color keyColor = Color.Hex("#5c607f");
    public Color listeningColor = Color.Hex("#ff7a00");

    private BoundInput? m_listening;
    private Action<HeardInput>? m_onHeard;
    private Action<Finger>? m_onFinger;

    /// <summary>The control listening for its new key, if any.</summary>
    public BoundInput? listening => m_listening;

    /// <summary>The control's name on its row and in what the page says.</summary>
    public static string nameOf(BoundInput input) => GameSettings.bindingOf(input).title;

    /// <summary>The scene name of a row's key button.</summary>
    public static string objectName(BoundInput input) => input + "Button";

    public static string keyName(BoundInput input, int code) => InputBindings.IsPad(input) ? PadButtons.Name(code) : KeyCodes.Name(code);

    public override void OnEnable()
    {
        // The bindings outlive the scene: owned by this object and dropped when disabled.
        m_onHeard ??= onHeard;
        World.Bindings.Heard.AddListener(m_onHeard, SceneObject);
    }

    public override void OnDisable()
    {
        if (m_onHeard != null) World.Bindings.Heard.RemoveListener(m_onHeard);
        stopListening();
    }

    public override void Start() => say(ChooseText);

    /// <summary>Waits for the next key or button for <paramref name="input"/>.</summary>
    public void listen(BoundInput input)
    {
        // Fingers are heard only while listening: a click anywhere then keeps the key.
        m_onFinger ??= onFinger;
        if (m_listening == null) World.Touch.OnFingerDown.AddListener(m_onFinger, SceneObject);
        m_listening = input;
        World.Bindings.IsListening = true;
        string keep = keyName(input, World.Bindings[input]);
        say(InputBindings.IsPad(input)
            ? $"Press the gamepad button for {nameOf(input)}. Click anywhere else to keep {keep}."
            : $"Press the key for {nameOf(input)}. Click anywhere else to keep {keep}.");
        showState();
    }

    public void stopListening()
    {
        if (m_listening == null) return;
        m_listening = null;
        World.Bindings.IsListening = false;
        if (m_onFinger != null) World.Touch.OnFingerDown.RemoveListener(m_onFinger);
        showState();
    }

    public void resetToDefaults()
    {
        stopListening();
        GameSettings.resetBindings(World);
        say(ResetText);
        showState();
    }

    private void onHeard(HeardInput heard)
    {
        if (m_listening is not { } input) return;
        say(verdict(input, heard));
        stopListening();
    }

    // What becomes of a key heard for a control, and the line that says so.
    private string verdict(BoundInput input, HeardInput heard)
    {
        var bindings = World.Bindings;
        string name = nameOf(input);
        bool pad = InputBindings.IsPad(input);
        if (heard.Pad != pad)
            return pad ? $"That was a key: {name} is a gamepad button. {name} stays on {keyName(input, bindings[input])}."
                : $"That was a gamepad button: {name} is a key. {name} stays on {keyName(input, bindings[input])}.";
        int code = heard.Code;
        string key = keyName(input, code);
        if (code == bindings[input]) return $"{name} stays on {key}.";
        if (pad && PadButtons.IsFixed(code))
            return code == PadButtons.RightTrigger ? "RT always chops: choose another button."
                : code == PadButtons.Guide ? "The system keeps the Guide button: choose another."
                : "The d-pad moves through the menus: choose another button.";
        if (!InputBindings.CanBind(input, code)) return $"{key} cannot be used: choose another.";
        if (bindings.BoundTo(pad, code) is { } other) return $"{key} is already {nameOf(other)}: choose another.";
        GameSettings.bindingOf(input).set(World, code);
        return $"{name} is now {key}.";
    }

    // A click anywhere while listening keeps the key as it was; a row's own button then listens afresh.
    private void onFinger(Finger finger)
    {
        if (m_listening is not { } input || finger.IgnoresWidgets) return;
        say($"{nameOf(input)} stays on {keyName(input, World.Bindings[input])}.");
        stopListening();
    }

    private void say(string text)
    {
        if (status != null) status.Text = text;
    }

    public void showState()
    {
        var bindings = World.Bindings;
        for (int i = 0; i < keyButtons.Length; i++)
        {
            var b = keyButtons[i];
            if (b == null) continue;
            var input = (BoundInput)i;
            bool listening = m_listening == input;
            var face = b.SceneObject.GetComponent<Image>();
            if (face != null) face.Color = listening ? listeningColor : keyColor;
            var caption = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (caption != null)
                caption.Text = listening ? (InputBindings.IsPad(input) ? ListenPadText : ListenKeyText) : keyName(input, bindings[input]);
        }
    }

    protected override void RemapReferences(CloneContext context)
    {
        status = context.Map(status);
        keyButtons = Array.ConvertAll(keyButtons, b => context.Map(b));
        m_listening = null;
        m_onHeard = null;
        m_onFinger = null;
    }
}

/// <summary>A key button of the controls page: a press listens for its control's new key.</summary>
public sealed class KeyBindButton : Component
{
    public BoundInput input;
    public ControlsPage? page;

    public void press() => page?.listen(input);

    protected override void RemapReferences(CloneContext context) => page = context.Map(page);
}
