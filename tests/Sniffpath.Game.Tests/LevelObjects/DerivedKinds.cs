namespace Sniffpath.Game.Tests.LevelObjects;

// Classes derived from the level objects: the kind tests compare exact classes, so none of these
// may be taken for its base.
public class DerivedBoy : Boy;

public class DerivedMonster : Monster;

public class DerivedTrap : Trap;

public class DerivedPoison : PosionWater;

public class DerivedBlade : PushBlade;

public class DerivedCollapsed : Collapsed;

/// <summary>A body with no level object on it (a wall, the floor).</summary>
public class Wall : Sniffpath.Engine.Component;
