namespace Rostera.Game;

/// A stand-alone figure of Vesko that runs off along +z once defeated and ends the battle.
public class VeskoEscaperController : Component
{
    public enum VESKOSTATE { IDLE = 0, DEFEATED = 1 }

    public VESKOSTATE veskoState = VESKOSTATE.IDLE;

    const float EscapeSpeed = 30f;

    protected override void Update()
    {
        if (veskoState != VESKOSTATE.DEFEATED) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + EscapeSpeed * Time.deltaTime);
    }

    // Never cancelled: a second call fades out a second time.
    public void Defeat()
    {
        veskoState = VESKOSTATE.DEFEATED;
        Invoke(nameof(EndGame), 5f);
    }

    void EndGame() => GameManagerController.instance?.EnableFader();
}
