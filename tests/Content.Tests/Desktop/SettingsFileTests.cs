/*
 * Covers how player settings and key bindings travel between a text file and a running World.
 * SettingsFile does the plain saving and loading, while SettingsKeeper links a file to a world:
 * Load applies the file and logs a warning if it is bad, AfterFrame writes a change once it has
 * settled, and Finish writes what is left at the end. The tests damage the file, block the path or
 * change values in the game, then look at the world, its log and the file. All of them work in a
 * temporary folder that Dispose removes.
 */
using System.Text;
using Rostera.Content;
using Rostera.Content.Menus;
using Rostera.Content.Tests.Support;
using Rostera.Desktop.Cli;
using Rostera.Desktop.Headless;
using Rostera.Desktop.Settings;
using Rostera.Engine;

namespace Rostera.Content.Tests.Desktop;

/// The settings file the window keeps between runs: what goes in comes back, and whatever is
/// wrong with the file gives the defaults for what is bad, keeps what is good, and says so once.
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder
    /// or the settings file in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("rostera-settings-").FullName;
    string FilePath => Path.Combine(dir, SettingsFile.FileName);

    public void Dispose()
    {
        // One test takes the write permission from a subfolder, and the files in such a folder
        // cannot be deleted. The permissions are therefore restored before the recursive delete.
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Builds a new object on each call, so a loaded copy is compared by value with one that never
    /// went near the file. The zero volume shows that 0 is kept as a value and not mistaken for a
    /// missing one.
    /// </summary>
    static PlayerSettings Changed()
    {
        var s = new PlayerSettings();
        s[PlayerSettings.Sensitivity] = 42.5f;
        s[PlayerSettings.RenderScale] = 0.75f;
        s[PlayerSettings.MasterVolume] = 0.6f;
        s[PlayerSettings.VoiceVolume] = 0f;
        s[PlayerSettings.InvertLook] = 1;
        s[PlayerSettings.FieldOfView] = 85;
        s[PlayerSettings.TextSpeed] = 2;
        s[PlayerSettings.HazardMarks] = 0;
        s[PlayerSettings.HighContrastHud] = 1;
        return s;
    }

    [Fact]
    public void What_is_saved_loads_back_and_no_temporary_file_is_left()
    {
        // Save returns null when the write succeeded, so there is nothing to report.
        Assert.Null(SettingsFile.Save(FilePath, Changed()));
        var back = SettingsFile.Load(FilePath);
        Assert.Null(back.Warning);
        Assert.True(back.Settings.SameAs(Changed()));
        // The listing must hold the settings file alone; a temporary file left beside it would
        // show up here.
        Assert.Equal(new[] { SettingsFile.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_is_a_first_run_defaults_and_no_warning()
    {
        // No file is the normal state of a first run, unlike an empty file, which the rows below
        // count as broken and warn about.
        var load = SettingsFile.Load(FilePath);
        Assert.Null(load.Warning);
        Assert.True(load.Settings.SameAs(new PlayerSettings()));
    }

    // Each row: the file's bytes, then the sensitivity and render scale it must give.
    public static TheoryData<string, byte[], float, float> BrokenFiles => new()
    {
        { "empty", Array.Empty<byte>(), 30, 1 },
        { "only blanks", Encoding.UTF8.GetBytes("\n  \n"), 30, 1 },
        { "truncated mid-key", Encoding.UTF8.GetBytes("camera.sensitivity = 42\nvideo.render_sc"), 42, 1 },
        { "truncated mid-number", Encoding.UTF8.GetBytes("video.render_scale = 0.75\ncamera.sensitivity = 4"), 30, 0.75f },
        { "wrong types", Encoding.UTF8.GetBytes("camera.sensitivity = loud\nvideo.render_scale = true\n"), 30, 1 },
        { "out-of-range numbers", Encoding.UTF8.GetBytes("camera.sensitivity = 9000\nvideo.render_scale = -1\n"), 30, 1 },
        { "a switch half on", Encoding.UTF8.GetBytes("look.invert_vertical = 0.5\ncamera.sensitivity = 42\n"), 42, 1 },
        { "not a number", Encoding.UTF8.GetBytes("camera.sensitivity = NaN\nvideo.render_scale = 1e999\n"), 30, 1 },
        { "unknown keys", Encoding.UTF8.GetBytes("camera.sensitivity = 42\nshell = rm -rf /\nvideo.render_scale = 0.75\n"), 42, 0.75f },
        { "not key = value", Encoding.UTF8.GetBytes("hello\ncamera.sensitivity = 42\n"), 42, 1 },
        { "a key twice", Encoding.UTF8.GetBytes("camera.sensitivity = 42\ncamera.sensitivity = 20\n"), 42, 1 },
        { "not text", new byte[] { 0xff, 0xfe, 0x00, 0xc3, 0x28, 0x0a }, 30, 1 },
        { "far too large", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("# padding\n", 10_000)) + "camera.sensitivity = 42\n"), 30, 1 },
    };

    /// <summary>
    /// The defaults are 30 and 1, so a row that expects them means the line was refused. A last
    /// line without a line break is not believed: a sensitivity of 4 may be the start of 42, so 30
    /// is used. Of two lines with the same key the first counts. The oversized file has 10,000
    /// lines of 10 bytes before a perfectly good setting, which is ignored as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_defaults_for_what_is_bad_keeps_the_rest_and_warns_once(string why, byte[] bytes, float sensitivity, float renderScale)
    {
        File.WriteAllBytes(FilePath, bytes);
        var world = new World(Editions.Get("rostera"), seed: 0);
        var kept = new SettingsKeeper(FilePath, world.Log);
        kept.Load(world);
        // The row's name is passed as the failure message, so a failing count tells which kind of
        // damage caused it.
        Assert.True(1 == world.Log.Entries.Count(e => e.Level == LogLevel.Warning), why);
        // Single also demands that the warning is the only entry in the log, at whatever level.
        Assert.Contains("settings:", world.Log.Entries.Single().Message);
        // Read from where the game itself uses the values, so this covers the way from the file
        // into the world and not just the parsing.
        Assert.Equal(sensitivity, MenuAssets.PersistentValues(world).storedTouchSensitivity);
        Assert.Equal(renderScale, world.App.renderScale);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_defaults_and_one_warning_for_reading_and_one_for_writing()
    {
        // A folder at the file's own path makes both reading and writing fail while the path still
        // exists.
        Directory.CreateDirectory(FilePath);
        var world = new World(Editions.Get("rostera"), seed: 0);
        var kept = new SettingsKeeper(FilePath, world.Log);
        kept.Load(world);
        Assert.Equal(30, MenuAssets.PersistentValues(world).storedTouchSensitivity);
        MenuAssets.PersistentValues(world).storedTouchSensitivity = 20;
        kept.Finish(world);
        // A second change and a second failed write. The total must stay at 2, one warning for the
        // read and one for the writes, so a write that keeps failing does not fill the log.
        world.App.renderScale = 0.6f;
        kept.Finish(world);
        Assert.Equal(2, world.Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.True(Directory.Exists(FilePath));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("read-only folder")]
    public void A_write_that_cannot_land_leaves_the_old_file_whole_and_warns_once(string how)
    {
        string path;
        string? before = null;
        if (how == "folder is a file")
        {
            // The settings path leads through FilePath, which is made a plain file on the next
            // line, so the folders it needs cannot be created. There is no earlier settings file,
            // and before stays null.
            path = Path.Combine(FilePath, "inner", SettingsFile.FileName);
            File.WriteAllText(FilePath, "not a folder\n");
        }
        else
        {
            string folder = Directory.CreateDirectory(Path.Combine(dir, "locked")).FullName;
            path = Path.Combine(folder, SettingsFile.FileName);
            // Has to be saved before the folder is locked, because this is the old file that must
            // survive.
            SettingsFile.Save(path, new PlayerSettings());
            before = File.ReadAllText(path);
            // On Unix the folder's write permission decides whether files in it can be created or
            // renamed, so taking it away stops a new file from replacing the old one, although the
            // old one can still be read.
            if (OperatingSystem.IsWindows()) new DirectoryInfo(folder).Attributes |= FileAttributes.ReadOnly;
            else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var world = new World(Editions.Get("rostera"), seed: 0);
        var kept = new SettingsKeeper(path, world.Log);
        kept.Load(world);
        // Three different values, 20, 21 and 22, give each Finish something new to write and so
        // three chances to warn.
        for (int i = 0; i < 3; i++)
        {
            MenuAssets.PersistentValues(world).storedTouchSensitivity = 20 + i;
            kept.Finish(world);
        }
        var warnings = world.Log.Entries.Count(e => e.Level == LogLevel.Warning);
        // Decides which outcome to check from what is on disk: 22 is the last value of the loop,
        // 20 + 2, and is found there only if the last write went through.
        bool landed = File.Exists(path) && File.ReadAllText(path).Contains("camera.sensitivity = 22");
        // The superuser may write anyway: then the file must hold the last value whole.
        if (landed) Assert.Equal(0, warnings);
        else
        {
            Assert.Equal(1, warnings);
            if (before is not null) Assert.Equal(before, File.ReadAllText(path));
        }
        // The player's choice stays in force for this run whether or not it reached the disk.
        Assert.Equal(22, MenuAssets.PersistentValues(world).storedTouchSensitivity);
    }

    [Fact]
    public void A_change_is_written_once_it_has_settled_not_while_the_slider_moves()
    {
        var world = new World(Editions.Get("rostera"), seed: 0);
        var kept = new SettingsKeeper(FilePath, world.Log);
        kept.Load(world);
        var values = MenuAssets.PersistentValues(world);
        // Moves the value from 30 to 39 with a frame after each step, as a dragged slider would.
        for (int i = 0; i < 10; i++)
        {
            values.storedTouchSensitivity = 30 + i;
            kept.AfterFrame(world);
        }
        // The wait counts from the last change. The AfterFrame call that saw 39 does not count
        // towards it, so after SettleFrames - 1 quiet frames the file is still missing, and one
        // more quiet frame writes it.
        for (int i = 0; i < SettingsKeeper.SettleFrames - 1; i++) kept.AfterFrame(world);
        Assert.False(File.Exists(FilePath));   // not yet
        kept.AfterFrame(world);
        Assert.Contains("camera.sensitivity = 39\n", File.ReadAllText(FilePath));   // now
    }

    [Fact]
    public void A_broken_file_is_kept_aside_before_it_is_replaced()
    {
        // The first line is good and the second has a key this game does not know, so the file
        // counts as broken and yet holds something worth keeping.
        File.WriteAllText(FilePath, "camera.sensitivity = 42\nfrom.a.newer.game = 7\n");
        var world = new World(Editions.Get("rostera"), seed: 0);
        var kept = new SettingsKeeper(FilePath, world.Log);
        kept.Load(world);
        world.App.renderScale = 0.5f;
        kept.Finish(world);
        // The whole old text goes to a file with .bad added to its name, so the unknown line is
        // not lost when the settings are written anew.
        Assert.Contains("from.a.newer.game = 7", File.ReadAllText(FilePath + ".bad"));
        var back = SettingsFile.Load(FilePath);
        Assert.Null(back.Warning);
        // 42 came from the broken file and 0.5 from the change in the game; the new file must hold
        // both and load without a warning.
        Assert.Equal(42, back.Settings[PlayerSettings.Sensitivity]);
        Assert.Equal(0.5f, back.Settings[PlayerSettings.RenderScale]);
    }

    [Fact]
    public void The_headless_runner_reads_and_writes_a_settings_file_only_when_given_one()
    {
        var home = Directory.CreateDirectory(Path.Combine(dir, "config")).FullName;
        // Points the program's home and configuration folders into the temporary folder, so a
        // settings file written there by default would show up in the check below and not touch
        // the user's own. A separate process is used because these are environment variables.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = home, ["HOME"] = dir };
        using (var p = RosteraProcess.Start(new[] { "--headless", "--seconds", "0.2" }, env))
            Assert.Equal(0, p.Finish().code);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));

        File.WriteAllText(FilePath, "camera.sensitivity = 42\n");
        // With SettingsPath set, the same kind of run does use the file. It is started inside the
        // test process, and its output is thrown away.
        var options = new Options { Mode = RunMode.Headless, Seconds = 0.2f, SettingsPath = FilePath, Scene = "JesterBattle" };
        Assert.Equal(0, new HeadlessHost(options, TextWriter.Null).Run());
        // The value is still 42 after the run; had the file not been read, the default of 30 could
        // have been written over it.
        Assert.Contains("camera.sensitivity = 42\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Bindings_are_kept_by_key_names_and_reach_the_next_runs_input()
    {
        var saved = new PlayerSettings();
        // W already belongs to walking forward, so this is a swap: jump gets W and walking forward
        // takes over Space, jump's old key, in its place. The saved text below shows both halves.
        saved.Bindings.Bind(PlayerAction.Jump, Key.W);
        saved.Bindings.Bind(PlayerAction.Cut, Key.PadRightShoulder);
        saved.Bindings.Bind(PlayerAction.Pause, Key.P);
        Assert.Null(SettingsFile.Save(FilePath, saved));
        string text = File.ReadAllText(FilePath);
        Assert.Contains("keys.jump = W\n", text);
        Assert.Contains("keys.walk_forward = Space, UpArrow\n", text);
        Assert.Contains("pad.cut = RB, RT\n", text);
        Assert.Contains("keys.pause = P\n", text);

        // A new world stands for the next run. It learns of the bindings from the file alone.
        var world = new World(Editions.Get("rostera"), seed: 0);
        new SettingsKeeper(FilePath, world.Log).Load(world);
        Assert.Empty(world.Log.Entries);
        Assert.True(world.Input.bindings.SameAs(saved.Bindings));
        // Checks the effect and not just the table: W must now jump, and must no longer move the
        // player forward.
        world.Input.Device.Press(Key.W);
        world.Step(1f / 60);
        Assert.True(world.Input.GetButton("Jump"));
        Assert.Equal(0, world.Input.GetAxisRaw("Vertical"));
    }

    // Each row: the binding lines, then what jump and walk forward's keys must be afterwards.
    [Theory]
    [InlineData("unknown key name", "keys.jump = Banana\nkeys.crouch = F\n", "Space", "W,UpArrow")]
    [InlineData("a pad button among keys", "keys.jump = RB\nkeys.crouch = F\n", "Space", "W,UpArrow")]
    [InlineData("escape is never bound", "keys.jump = Escape\nkeys.crouch = F\n", "Space", "W,UpArrow")]
    [InlineData("a key in two actions", "keys.crouch = F\nkeys.jump = W\n", "Space", "W,UpArrow")]
    [InlineData("a swap by hand and a line given twice", "keys.crouch = F\nkeys.jump = W\nkeys.walk_forward = Space\nkeys.walk_forward = G\n", "W", "Space")]
    [InlineData("an unknown action", "keys.crouch = F\nkeys.fly = Q\n", "Space", "W,UpArrow")]
    [InlineData("not names", "keys.crouch = F\nkeys.jump = ;rm\n", "Space", "W,UpArrow")]
    public void A_bad_binding_gives_that_action_its_defaults_keeps_the_good_ones_and_warns_once(string why, string lines, string jump, string walk)
    {
        // Each row has a good line, crouch on F, beside the bad one. W alone for jump is refused
        // because walking forward still has it by default, but it is accepted when the file also
        // moves walking forward to Space. That row warns for another reason: the second
        // walk_forward line, with G, is ignored.
        File.WriteAllText(FilePath, lines);
        var world = new World(Editions.Get("rostera"), seed: 0);
        new SettingsKeeper(FilePath, world.Log).Load(world);
        Assert.True(1 == world.Log.Entries.Count(e => e.Level == LogLevel.Warning), why);
        var b = world.Input.bindings;
        Assert.Equal(jump, string.Join(",", b.Keys(PlayerAction.Jump)));
        Assert.Equal(walk, string.Join(",", b.Keys(PlayerAction.WalkForward)));
        Assert.Equal(new[] { Key.F }, b.Keys(PlayerAction.Crouch));   // the good line is kept
    }

    [Fact]
    public void A_rebinding_in_the_run_is_written_once_it_has_settled()
    {
        var world = new World(Editions.Get("rostera"), seed: 0);
        var kept = new SettingsKeeper(FilePath, world.Log);
        kept.Load(world);
        // Bindings go through the same wait as the sliders. The first of the following AfterFrame
        // calls notices the change, which leaves SettleFrames - 1 quiet ones in the loop, and the
        // call after the loop completes the wait.
        world.Input.bindings.Bind(PlayerAction.Item, Key.Q);
        for (int i = 0; i < SettingsKeeper.SettleFrames; i++) kept.AfterFrame(world);
        Assert.False(File.Exists(FilePath));   // not yet
        kept.AfterFrame(world);
        Assert.Contains("keys.item = Q\n", File.ReadAllText(FilePath));   // now
    }
}
