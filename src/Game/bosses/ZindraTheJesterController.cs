namespace Rostera.Game;

/// The jester: a boss made entirely of the basic template's data.
public class ZindraTheJesterController : BossPawnTemplate { }
