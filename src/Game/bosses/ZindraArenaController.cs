namespace Rostera.Game;

/// The jester's arena: the arena template as it stands.
public class ZindraArenaController : BossArenaTemplate { }
