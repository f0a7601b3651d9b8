namespace RuvevEzarKicking.Kick;

/// <summary>
/// The shape of an end-of-kick handler: a goal is (true, the area), a miss (false, <see cref="Area.None"/>).
/// <see cref="GoalDetermine.EventFinishShoot"/> takes handlers of this shape.
/// </summary>
public delegate void GoalEvent(bool isGoal, Area area);
