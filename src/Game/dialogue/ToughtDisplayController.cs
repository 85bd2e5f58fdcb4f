namespace Rostera.Game;

/// A thought panel that fades in, stays for `time2Fade`, fades out and switches itself off.
public class ToughtDisplayController : Component
{
    public enum TOUGHTSTATE { FADINGIN = 0, DISPLAYED = 1, FADINGOUT = 2 }

    public float time2Fade;
    public float timer;
    public Animator? toughtAnim;
    public TOUGHTSTATE toughtstate = TOUGHTSTATE.FADINGIN;

    protected override void Start() => toughtAnim = GetComponent<Animator>();

    protected override void Update()
    {
        if (toughtstate != TOUGHTSTATE.DISPLAYED) return;
        timer += Time.deltaTime;
        if (timer < time2Fade) return;
        toughtAnim?.SetTrigger("EndTought");
        toughtstate = TOUGHTSTATE.FADINGOUT;
    }

    /// Animation event at the end of the fade-in.
    public void EndFadeIn() => toughtstate = TOUGHTSTATE.DISPLAYED;

    /// Animation event at the end of the fade-out.
    public void EndFadeOut() => sceneObject.SetActive(false);

    /// Nothing resets the timer on its own: a panel shown again needs this from its event list.
    public void ResetTimer() => timer = 0;
}
