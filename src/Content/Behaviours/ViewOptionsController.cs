using Rostera.Content.Menus;

namespace Rostera.Content.Behaviours;

/// The options panel's view and reading controls: invert vertical look, field of view, text
/// speed and the hazards' marks. Lives on the game manager's object, so a fight starts with the player's choices
/// before the panel was ever opened.
public sealed class ViewOptionsController : Component
{
    public Camera? playerCamera;
    public DialogueController? dialogue;
    public Toggle? invertLookToggle;
    public Slider? fieldOfViewSlider;
    public Dropdown? textSpeedDropdown;
    public Toggle? hazardMarksToggle;

    // The dialogue box's own speed, which Normal keeps.
    float authoredSecsBetweenCharacters = -1;

    protected override void Start()
    {
        var options = MenuAssets.Options(World);
        if (dialogue is not null) authoredSecsBetweenCharacters = dialogue.secsBetweenCharacters;
        invertLookToggle?.SetIsOnWithoutNotify(Input.invertLookY);
        fieldOfViewSlider?.SetValueWithoutNotify(options.fieldOfView);
        textSpeedDropdown?.SetValueWithoutNotify(options.textSpeed);
        hazardMarksToggle?.SetIsOnWithoutNotify(World.App.surfaceMarks);
        Apply(options);
    }

    public void ChangeInvertLook() { if (invertLookToggle is not null) Input.invertLookY = invertLookToggle.isOn; }

    public void ChangeHazardMarks() { if (hazardMarksToggle is not null) World.App.surfaceMarks = hazardMarksToggle.isOn; }

    public void ChangeFieldOfView()
    {
        if (fieldOfViewSlider is null) return;
        var options = MenuAssets.Options(World);
        options.fieldOfView = fieldOfViewSlider.value;
        Apply(options);
    }

    public void ChangeTextSpeed()
    {
        if (textSpeedDropdown is null) return;
        var options = MenuAssets.Options(World);
        options.textSpeed = textSpeedDropdown.value;
        Apply(options);
    }

    void Apply(PlayerOptions options)
    {
        if (playerCamera is not null) playerCamera.fieldOfView = options.fieldOfView;
        if (dialogue is not null && authoredSecsBetweenCharacters >= 0)
            dialogue.secsBetweenCharacters = authoredSecsBetweenCharacters * PlayerOptions.TextDelayFactor(options.textSpeed);
    }
}
