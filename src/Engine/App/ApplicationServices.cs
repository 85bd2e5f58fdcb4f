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
    float renderScaleValue = 1f;

    /// Fraction of the window's resolution the 3D view is drawn at, kept within 0.1 to 2.
    public float renderScale
    {
        get => renderScaleValue;
        set => renderScaleValue = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : 1f;
    }

    public const float MinRenderScale = 0.1f, MaxRenderScale = 2f;
    /// Draws the patterns of marked materials (the player can switch them off).
    public bool surfaceMarks = true;
    public bool cursorVisible = true;
    public CursorLockMode cursorLockState = CursorLockMode.None;
    public int screenWidth = 1280;
    public int screenHeight = 720;

    public bool QuitRequested { get; private set; }

    /// The window reports its size here; the UI scales its canvases to it.
    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    /// Set by the desktop app: starts a browser, without a shell, on an already checked and escaped address.
    public Action<string>? UrlLauncher { get; set; }

    public void Quit() => QuitRequested = true;

    /// Opens an absolute http or https address; anything else is refused and logged.
    public bool OpenURL(string? url)
    {
        if (!TryWebAddress(url, out var address))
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
            // The escaped form: spaces and quotes cannot turn into extra arguments of the launcher.
            UrlLauncher(address);
            return true;
        }
        catch (Exception e)
        {
            world.Log.Warning($"OpenURL {url} failed: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) => TryWebAddress(url, out _);

    static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if ((uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri;
        return true;
    }
}

/// The render-pipeline settings: its render scale is the one the window draws the 3D view at.
public sealed class RenderPipelineAsset
{
    readonly ApplicationServices app;

    internal RenderPipelineAsset(ApplicationServices app) => this.app = app;

    public float renderScale
    {
        get => app.renderScale;
        set => app.renderScale = value;
    }
}
