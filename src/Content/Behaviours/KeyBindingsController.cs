namespace Rostera.Content.Behaviours;

/// The options panel's controls list: one button per action showing its keys and pad buttons.
/// Pressing one waits for the next key or pad button, which the input binds (a key another
/// action had swaps over); Escape gives up. Reset puts every action back to its defaults.
public sealed class KeyBindingsController : Component
{
    public SceneObject? controlsPanel;
    /// One caption per action, in the order of `KeyBindings.Actions`.
    public Text[] captions = Array.Empty<Text>();

    int shownVersion = -1;
    PlayerAction? shownCapture;

    protected override void Update()
    {
        var input = Input;
        if (input.bindings.Version == shownVersion && input.capturing == shownCapture) return;
        shownVersion = input.bindings.Version;
        shownCapture = input.capturing;
        for (int i = 0; i < captions.Length && i < KeyBindings.Actions.Length; i++)
            captions[i].text = Caption(input.bindings, KeyBindings.Actions[i], input.capturing);
    }

    // A panel closed mid-capture must not bind the next key pressed in the fight.
    protected override void OnDisable() => Input.CancelCapture();

    public void OpenControls() => controlsPanel?.SetActive(true);

    public void CloseControls()
    {
        Input.CancelCapture();
        controlsPanel?.SetActive(false);
    }

    public void Choose(int action)
    {
        if (action < 0 || action >= KeyBindings.Actions.Length) return;
        Input.CaptureBinding(KeyBindings.Actions[action]);
    }

    public void ResetToDefaults()
    {
        Input.CancelCapture();
        Input.bindings.ResetToDefaults();
    }

    public static string Caption(KeyBindings b, PlayerAction a, PlayerAction? capturing)
    {
        string label = KeyBindings.Label(a);
        if (capturing == a) return $"{label}:  press a key or pad button (Escape: keep)";
        var keys = b.Keys(a).Select(KeyNames.Label);
        // Escape pauses whatever else is bound.
        if (a == PlayerAction.Pause) keys = keys.Prepend("Escape");
        string k = string.Join(", ", keys);
        string p = string.Join(", ", b.PadButtons(a).Select(KeyNames.Label));
        return $"{label}:  {(k.Length > 0 ? k : "-")}   |   pad: {(p.Length > 0 ? p : "-")}";
    }
}
