using System.Globalization;

namespace Rostera.Content.Behaviours;

/// A training post for the knife: each cut that reaches it flashes it and counts on its sign.
public sealed class KnifeDummy : Component
{
    public Visual? body;
    public Material? hitMaterial;
    /// A text billboard that shows the count.
    public Visual? counter;
    public float flashSeconds = 0.25f;

    [RuntimeState] int cuts;
    [RuntimeState] float flashLeft;
    Material? restMaterial;

    public int Cuts => cuts;

    protected override void Start() => restMaterial = body!.material;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("LirraDMG")) return;
        cuts++;
        // Rebuilt once per cut, never per frame.
        counter!.text = "CUTS: " + cuts.ToString(CultureInfo.InvariantCulture);
        body!.material = hitMaterial;
        flashLeft = flashSeconds;
        AudioManagerController.Instance?.TriggerAudioEvent("EnemyDamaged");
    }

    protected override void Update()
    {
        if (flashLeft <= 0) return;
        flashLeft -= Time.deltaTime;
        if (flashLeft <= 0) body!.material = restMaterial;
    }
}
