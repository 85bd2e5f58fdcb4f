using Rostera.Content.Menus;

namespace Rostera.Desktop.Settings;

/// One option the settings file keeps: its key in the file, its default and the values it may take.
/// A whole one is a switch (0 off, 1 on) or a choice from a list.
public sealed record SettingDef(string Key, float Default, float Min, float Max, bool Whole = false)
{
    public bool Accepts(float v) => float.IsFinite(v) && v >= Min && v <= Max && (!Whole || v == MathF.Floor(v));
}

/// The options kept between runs of the window. Values live in a fixed array, so comparing a
/// frame's values with the saved ones allocates nothing.
public sealed class PlayerSettings
{
    // The ranges are those of the options panel's sliders.
    public static readonly SettingDef Sensitivity = new("camera.sensitivity", 30, 10, 50);
    public static readonly SettingDef RenderScale = new("video.render_scale", 1, 0.5f, 1);

    public static readonly SettingDef MasterVolume = new("sound.master", 1, 0, 1);
    public static readonly SettingDef MusicVolume = new("sound.music", 1, 0, 1);
    public static readonly SettingDef EffectsVolume = new("sound.effects", 1, 0, 1);
    public static readonly SettingDef VoiceVolume = new("sound.voice", 1, 0, 1);

    public static readonly SettingDef InvertLook = new("look.invert_vertical", 0, 0, 1, Whole: true);
    public static readonly SettingDef FieldOfView = new("look.field_of_view", PlayerOptions.DefaultFieldOfView, PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView);
    public static readonly SettingDef TextSpeed = new("text.speed", PlayerOptions.NormalTextSpeed, 0, PlayerOptions.TextSpeeds.Length - 1, Whole: true);

    public static readonly SettingDef HazardMarks = new("hazards.marks", 1, 0, 1, Whole: true);
    public static readonly SettingDef HighContrastHud = new("hud.high_contrast", 0, 0, 1, Whole: true);

    public static readonly IReadOnlyList<SettingDef> All = new[] { Sensitivity, RenderScale, MasterVolume, MusicVolume, EffectsVolume, VoiceVolume, InvertLook, FieldOfView, TextSpeed, HazardMarks, HighContrastHud };

    readonly float[] values = All.Select(d => d.Default).ToArray();

    /// The keys and pad buttons of each action, kept by name in the file.
    public KeyBindings Bindings { get; } = new();

    public float this[SettingDef def]
    {
        get => values[Index(def)];
        set => values[Index(def)] = def.Accepts(value) ? value : def.Default;
    }

    static int Index(SettingDef def)
    {
        for (int i = 0; i < All.Count; i++) if (ReferenceEquals(All[i], def)) return i;
        throw new ArgumentException($"'{def.Key}' is not a kept setting", nameof(def));
    }

    public bool SameAs(PlayerSettings other)
    {
        for (int i = 0; i < values.Length; i++) if (values[i] != other.values[i]) return false;
        return Bindings.SameAs(other.Bindings);
    }

    public void CopyFrom(PlayerSettings other)
    {
        Array.Copy(other.values, values, values.Length);
        if (!Bindings.SameAs(other.Bindings)) Bindings.CopyFrom(other.Bindings);
    }

    /// Hands the values to the world before its scenes start, where the options panel reads them.
    public void ApplyTo(World world)
    {
        MenuAssets.PersistentValues(world).storedTouchSensitivity = this[Sensitivity];
        world.App.renderScale = this[RenderScale];
        world.Audio.MasterVolume = this[MasterVolume];
        world.Audio.SetChannelVolume(AudioChannel.Music, this[MusicVolume]);
        world.Audio.SetChannelVolume(AudioChannel.Effects, this[EffectsVolume]);
        world.Audio.SetChannelVolume(AudioChannel.Voice, this[VoiceVolume]);
        world.Input.invertLookY = this[InvertLook] == 1;
        world.App.surfaceMarks = this[HazardMarks] == 1;
        var options = MenuAssets.Options(world);
        options.fieldOfView = this[FieldOfView];
        options.textSpeed = (int)this[TextSpeed];
        options.highContrastHud = this[HighContrastHud] == 1;
        world.Input.bindings.CopyFrom(Bindings);
    }

    /// Takes the values the player has now; one out of range is kept at its default.
    public void ReadFrom(World world)
    {
        this[Sensitivity] = MenuAssets.PersistentValues(world).storedTouchSensitivity;
        this[RenderScale] = world.App.renderScale;
        this[MasterVolume] = world.Audio.MasterVolume;
        this[MusicVolume] = world.Audio.GetChannelVolume(AudioChannel.Music);
        this[EffectsVolume] = world.Audio.GetChannelVolume(AudioChannel.Effects);
        this[VoiceVolume] = world.Audio.GetChannelVolume(AudioChannel.Voice);
        this[InvertLook] = world.Input.invertLookY ? 1 : 0;
        this[HazardMarks] = world.App.surfaceMarks ? 1 : 0;
        var options = MenuAssets.Options(world);
        this[FieldOfView] = options.fieldOfView;
        this[TextSpeed] = options.textSpeed;
        this[HighContrastHud] = options.highContrastHud ? 1 : 0;
        // Compared first, so a frame with no rebinding copies nothing.
        if (!Bindings.SameAs(world.Input.bindings)) Bindings.CopyFrom(world.Input.bindings);
    }
}
