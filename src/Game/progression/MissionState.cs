namespace Game.Progression;

/// <summary>How the save of a slot came about: during a mission (its position holds), or at its end.</summary>
public enum MissionState { InProgress = 0, Won = 1, Lost = 2 }
