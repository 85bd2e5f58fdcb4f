namespace Rostera.Game;

/// Publishes right-half swipes as two virtual input axes, so any reader of those axis names
/// is driven by the same gesture as the camera look.
public class HalfScreenTouchpad : Component
{
    public string horizontalAxisName = "";
    public string verticalAxisName = "";
    [RuntimeState] public int m_RightFingerId = -1;
    [RuntimeState] public float m_HalfScreenWidth;
    [RuntimeState] public VirtualAxis? m_HorizontalVirtualAxis;
    [RuntimeState] public VirtualAxis? m_VerticalVirtualAxis;
    public float m_SwipeSensitivity = 20;
    [RuntimeState] public Vector2 m_SwipeInput;

    protected override void OnEnable()
    {
        m_HorizontalVirtualAxis = Input.RegisterVirtualAxis(horizontalAxisName);
        m_VerticalVirtualAxis = Input.RegisterVirtualAxis(verticalAxisName);
    }

    protected override void Start()
    {
        m_RightFingerId = -1;
        m_HalfScreenWidth = World.App.screenWidth / 2;
    }

    protected override void Update()
    {
        int tracked = m_RightFingerId;
        RightHalfSwipe.Read(Input, m_HalfScreenWidth, m_SwipeSensitivity * RightHalfSwipe.PerPixel(Time.deltaTime), ref m_RightFingerId, ref m_SwipeInput);
        if (tracked != -1 && m_RightFingerId == -1)
        {
            // A lifted finger stops the swipe: a reader of these axes must not turn on by itself,
            // nor jump by the old value when the next finger lands.
            m_SwipeInput = Vector2.Zero;
            m_HorizontalVirtualAxis?.Update(0);
            m_VerticalVirtualAxis?.Update(0);
        }
        if (m_RightFingerId == -1) return;
        m_HorizontalVirtualAxis?.Update(m_SwipeInput.X);
        m_VerticalVirtualAxis?.Update(m_SwipeInput.Y);
    }

    protected override void OnDisable()
    {
        if (Input.IsVirtualAxisRegistered(horizontalAxisName)) Input.UnregisterVirtualAxis(horizontalAxisName);
        if (Input.IsVirtualAxisRegistered(verticalAxisName)) Input.UnregisterVirtualAxis(verticalAxisName);
    }
}

/// The touch reading the camera look and the touchpad share: one finger that began on the
/// right half is tracked, and its movement becomes this frame's swipe value.
static class RightHalfSwipe
{
    /// The swipe's scale per pixel: a fixed frame's worth, so the turn for a drag does not grow
    /// with the frame time; nothing while time stands still.
    public static float PerPixel(float deltaTime) => deltaTime > 0 ? PlayerCameraLook.DegreesPerPixel : 0;

    public static void Read(Input input, float halfScreenWidth, float scale, ref int fingerId, ref Vector2 value)
    {
        for (int i = 0, n = input.touchCount; i < n; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    // The middle column itself belongs to the left half.
                    if (touch.position.X > halfScreenWidth && fingerId == -1)
                    {
                        fingerId = touch.fingerId;
                        // A new finger starts still: a plain tap does not replay the last swipe.
                        value = Vector2.Zero;
                    }
                    break;
                case TouchPhase.Moved:
                    if (touch.fingerId == fingerId) value = touch.deltaPosition * scale;
                    break;
                case TouchPhase.Stationary:
                    if (touch.fingerId == fingerId) value = Vector2.Zero;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    // The last value stays; the next tracked finger starts from it.
                    if (touch.fingerId == fingerId) fingerId = -1;
                    break;
            }
        }
    }
}
