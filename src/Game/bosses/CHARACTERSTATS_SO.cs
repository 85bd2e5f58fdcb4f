namespace Rostera.Game;

/// A character's stats as a data asset.
public sealed class CHARACTERSTATS_SO
{
    /// Stored for designers; the logic does not read it.
    public string NAME = "";
    /// Stored for designers; the logic does not read it.
    public string[] DESCRIPTIONLINES = Array.Empty<string>();
    public int MAXLIFEVALUE;
    /// Stored for designers; the logic does not read it.
    public int MAXATTACKVALUE;
    /// At or below this life, the next hit kills.
    public int CRITICALLIFEVALUE;
}
