using Engine;

namespace Game.Scripting;

/// <summary>Held by the mission controller for the level's scripts; it has no behaviour of its own.</summary>
public class CutSceneManager : Component { }
