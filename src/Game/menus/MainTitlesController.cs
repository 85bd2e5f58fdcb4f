/*
 * Holds a scene index, an options flag, two panels and the effect toggles as public fields only;
 * null! merely quiets the compiler, so the references stay null until assigned from outside.
 */
namespace Rostera.Game;

/// Title-screen settings kept for designers; nothing acts on them.
public class MainTitlesController : Component
{
    public int _scene2Load;
    public bool _optionsEnabled;
    public SceneObject titlesMainPanel = null!;
    public SceneObject titlesOptionsPanel = null!;
    public Toggle _postProcessingT = null!;
    public Toggle _ambientOcclusionT = null!;
    public Toggle _bloomT = null!;
    public Toggle _vignetteT = null!;
    public Toggle _colorGradingT = null!;
    public Toggle _chromaticAberrationT = null!;
    public Toggle _grainT = null!;
    public Toggle _motionBlurT = null!;
    public Toggle _lensDistortionT = null!;
}
