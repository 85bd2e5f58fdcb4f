namespace Rostera.Game;

/// A per-level record of the title screen; it carries no fields.
[Serializable]
public sealed class SelectedLevelFields
{
}
