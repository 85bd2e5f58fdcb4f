namespace Rostera.Desktop.Settings;

/// Keeps one run's options in the settings file: reads it before the first scene starts, and
/// writes it again once a change has settled and when the run ends. Inside the run the world's
/// own values stay the truth; the file only carries them to the next run.
public sealed class SettingsKeeper
{
    /// Frames a changed value must stand before it is written, so dragging a slider writes once.
    public const int SettleFrames = 30;

    readonly string path;
    readonly LogSink log;
    readonly PlayerSettings latest = new();
    readonly PlayerSettings now = new();
    int unchangedFrames;
    bool dirty, fileWasBad, writeFailed;

    public SettingsKeeper(string path, LogSink log)
    {
        this.path = path;
        this.log = log;
    }

    public string Path => path;

    /// The window's file unless `--settings` names one; the headless runner and `--frames`
    /// keep none unless told, so tests and pictures never depend on a player's options.
    public static SettingsKeeper? For(string? settingsOption, bool playing, LogSink log)
    {
        if (settingsOption is not null) return new SettingsKeeper(settingsOption, log);
        if (!playing) return null;
        if (SettingsFile.DefaultPath() is string path) return new SettingsKeeper(path, log);
        log.Warning("settings: no configuration folder is known here; options last for this run only.");
        return null;
    }

    public void Load(World world)
    {
        var result = SettingsFile.Load(path);
        if (result.Warning is not null) log.Warning(result.Warning);
        fileWasBad = result.FileWasBad;
        result.Settings.ApplyTo(world);
        latest.CopyFrom(result.Settings);
    }

    /// After each frame: notes a change, and writes it once it has settled.
    public void AfterFrame(World world)
    {
        now.ReadFrom(world);
        if (!now.SameAs(latest)) { latest.CopyFrom(now); dirty = true; unchangedFrames = 0; return; }
        if (dirty && ++unchangedFrames >= SettleFrames) Write();
    }

    /// At the end of the run: whatever changed and was not yet written.
    public void Finish(World world)
    {
        now.ReadFrom(world);
        if (!now.SameAs(latest)) { latest.CopyFrom(now); dirty = true; }
        if (dirty) Write();
    }

    void Write()
    {
        dirty = false;
        // A file we could not read whole may hold what a newer game wrote: it is kept aside once.
        if (fileWasBad)
        {
            fileWasBad = false;
            try { if (File.Exists(path)) File.Copy(path, path + ".bad", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (SettingsFile.Save(path, latest) is string error)
        {
            // Said once a run; later tries fail the same way.
            if (!writeFailed) log.Warning($"settings: cannot write {Cli.Printable.Path(path)} ({error}); options last for this run only.");
            writeFailed = true;
        }
    }
}
