namespace Rostera.Game;

/// Sensitivity range and setting, and the boss battle last chosen. One shared instance per
/// process; its run-time changes are never written to disk.
public sealed class PersistenValues_SO
{
    public float maxTouchCameraSensitivity = 50;
    public float maxMouseCameraSensitivity = 500;
    public float minTouchCameraSensitivity = 10;
    public float minMouseCameraSensitivity = 100;
    public float storedTouchSensitivity = 30;
    public float storedMouseSensitivity = 400;
    public int currentBossIndex = 0;
}
