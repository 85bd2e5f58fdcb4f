namespace Rostera.Content.Behaviours;

/// Switches attack patterns on and off by number key, one bay per key, and lights each bay's
/// sign while its pattern runs. A pattern object is switched the way its family's sequencer
/// switches it; a bay's event lists add what else the family's phase start or end does.
public sealed class PatternSwitchboard : Component
{
    [Serializable]
    public class Bay
    {
        public string title = "";
        public Key key;
        public SceneObject? pattern;
        public EventList? switchedOn;
        public EventList? switchedOff;
        public Visual? sign;
        public bool isOn;
    }

    public Bay[] bays = Array.Empty<Bay>();
    public Material? litSign;
    public Material? darkSign;

    // Sign texts are made once, so a switch only swaps references.
    string[] onTexts = Array.Empty<string>();
    string[] offTexts = Array.Empty<string>();

    protected override void Start()
    {
        onTexts = new string[bays.Length];
        offTexts = new string[bays.Length];
        for (int i = 0; i < bays.Length; i++)
        {
            var label = $"{KeyLabel(bays[i].key)}  {bays[i].title}";
            onTexts[i] = label + "  ON";
            offTexts[i] = label;
            ShowSign(i);
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < bays.Length; i++)
            if (Input.GetKeyDown(bays[i].key)) Switch(i);
    }

    void Switch(int index)
    {
        var bay = bays[index];
        bay.isOn = !bay.isOn;
        bay.pattern?.SetActive(bay.isOn);
        (bay.isOn ? bay.switchedOn : bay.switchedOff)?.Invoke();
        ShowSign(index);
    }

    void ShowSign(int index)
    {
        var bay = bays[index];
        if (bay.sign is not { } sign) return;
        sign.text = bay.isOn ? onTexts[index] : offTexts[index];
        var look = bay.isOn ? litSign : darkSign;
        if (look is not null) sign.material = look;
    }

    /// "1" for Alpha1 and so on; other keys by name.
    public static string KeyLabel(Key key) => key is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(key - Key.Alpha0)).ToString() : key.ToString();
}
