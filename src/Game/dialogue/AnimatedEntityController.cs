/*
 * Turns animation events into sounds and event lists: footsteps and grabs each step through their
 * own clip array by way of PlayNext, while labelled events are looked up by name.
 */
namespace Rostera.Game;

/// Receives an animated figure's animation events: footsteps, grabs, a reset and labelled lists.
public class AnimatedEntityController : Component
{
    [Serializable]
    public class LabeledEventGroup
    {
        public string label = "";
        public EventList? triggeredEvents = new();
    }

    public AudioSource? audioS;
    public AudioClip[] footstepSFX = Array.Empty<AudioClip>();
    public int currentFootstepSFXIndex = 0;
    public AudioClip[] grabbySFX = Array.Empty<AudioClip>();
    public int currentgrabbySFXIndex = 0;
    public EventList? enemyReset = new();
    public LabeledEventGroup[] animLabeledEvents = Array.Empty<LabeledEventGroup>();

    public void PlayFootstepSFX() => PlayNext(footstepSFX, ref currentFootstepSFXIndex);

    public void PlayGrabSFX() => PlayNext(grabbySFX, ref currentgrabbySFXIndex);

    public void EnemyReset() => enemyReset?.Invoke();

    /// <summary>
    /// The first group with the label wins and later duplicates stay silent; an unknown label does
    /// nothing.
    /// </summary>
    public void TriggerLabeledEvent(string animEventLabel)
    {
        if (animLabeledEvents is null) return;
        foreach (var group in animLabeledEvents)
        {
            if (group is null || group.label != animEventLabel) continue;
            group.triggeredEvents?.Invoke();
            return;
        }
    }

    /// <summary>
    /// The index must already lie inside the array. Three clips play as 0, 1, 2, 0, and the
    /// position moves on even without an audio source.
    /// </summary>
    void PlayNext(AudioClip[] clips, ref int index)
    {
        if (clips is null || clips.Length == 0) return;
        // One-shots, so a quick step or grab may overlap the last one.
        if (audioS is not null) audioS.PlayOneShot(clips[index]);
        index = (index + 1) % clips.Length;
    }
}
