namespace Rostera.Game;

/// The holder that outlives scene loads; a copy placed in a later scene removes itself.
public class PersistentValuesController : Component
{
    static readonly Slot<PersistentValuesController> slot = new();
    public static PersistentValuesController? instance { get => slot.Value; set => slot.Value = value; }

    float m_StoredCameraSensitivity = 0;

    protected override void Awake()
    {
        if (instance is not null)
        {
            World.Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => World.DontDestroyOnLoad(instance!.sceneObject);

    public void StoreCameraSensitivity(float m_ReceiveSensitivity) => m_StoredCameraSensitivity = m_ReceiveSensitivity;
}
