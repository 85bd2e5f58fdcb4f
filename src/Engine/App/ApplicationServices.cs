namespace Rostera.Engine;

public enum CursorLockMode { None, Locked, Confined }

/// Frame rate, render scale, cursor, screen size, quit and opening web pages.
public sealed class ApplicationServices
{
    readonly World world;

    internal ApplicationServices(World world)
    {
        this.world = world;
        RenderPipeline = new RenderPipelineAsset(this);
    }

    /// The render-pipeline settings asset whose render scale the options slider edits.
    public RenderPipelineAsset RenderPipeline { get; }

    /// Frames per second the window aims for; -1 lets it run free.
    public int targetFrameRate = -1;
    /// Fraction of the window's resolution the 3D view is drawn at.
    public float renderScale = 1f;
    public bool cursorVisible = true;
    public CursorLockMode cursorLockState = CursorLockMode.None;
    public int screenWidth = 1280;
    public int screenHeight = 720;

    public bool QuitRequested { get; private set; }

    /// Set by the desktop app: starts a browser on an already checked address.
    public Action<string>? UrlLauncher { get; set; }

    public void Quit() => QuitRequested = true;

    /// Opens an absolute http or https address; anything else is refused and logged.
    public bool OpenURL(string? url)
    {
        if (!IsWebAddress(url))
        {
            world.Log.Warning($"OpenURL refused '{url}': only absolute http or https addresses are opened.");
            return false;
        }
        if (UrlLauncher is null)
        {
            world.Log.Info($"OpenURL {url} (no browser here).");
            return false;
        }
        try
        {
            UrlLauncher(url!);
            return true;
        }
        catch (Exception e)
        {
            world.Log.Warning($"OpenURL {url} failed: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}

/// The render-pipeline settings: its render scale is the one the window draws the 3D view at.
public sealed class RenderPipelineAsset
{
    readonly ApplicationServices app;

    internal RenderPipelineAsset(ApplicationServices app) => this.app = app;

    public float renderScale
    {
        get => app.renderScale;
        set => app.renderScale = Math.Clamp(value, 0.1f, 2f);
    }
}
