namespace Rostera.Game;

// Interface outline; the battle-core work fills in the behaviour.
public class GameManagerController : Component
{
    static readonly Slot<GameManagerController> slot = new();
    public static GameManagerController? instance { get => slot.Value; set => slot.Value = value; }

    public void GetPlayerStats(string m_CharacterName, int m_CharacterLevel, float m_MaxLife, string m_EquippedItem) { }
    public void PlayerChangeHealthValue(float m_Hope, float m_CurrentPlayerLife) { }
    public void SetLifeTexterColor(int m_ColorIndex) { }
    public bool CanTextItem() => true;
    public void DialogueBoxOccupied() { }
    public void DialogueBoxEmpty() { }
    public void GetItem(int m_ItemIndex) { }
    public void PlayerDead() { }
    public void EnableFader() { }
    public void LoadCreditsScene() { }
    public void HoldPlayerInPlace() { }
    public void FreePlayerMovement() { }
}
