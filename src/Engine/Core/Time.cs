namespace Rostera.Engine;

/// The world's clock. Scaled time stands still at a time scale of 0; unscaled time never does.
public sealed class Time
{
    public const float FixedDeltaTime = 0.02f;

    /// Longest frame the simulation accepts, so one hitch cannot run dozens of physics steps.
    public float maximumDeltaTime = 1f / 3f;

    public float timeScale = 1f;
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    /// Scaled seconds since the world began, as a double so long runs keep their precision.
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedDeltaTime => FixedDeltaTime;
    public long frameCount { get; internal set; }
    public bool inFixedStep { get; internal set; }

    internal float frameDeltaTime;

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, maximumDeltaTime);
        unscaledDeltaTime = unscaledDelta;
        frameDeltaTime = unscaledDelta * Math.Max(0f, timeScale);
        deltaTime = frameDeltaTime;
        timeAsDouble += frameDeltaTime;
        unscaledTimeAsDouble += unscaledDelta;
        frameCount++;
    }
}
