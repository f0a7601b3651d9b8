namespace RuvevEzarKicking.Rules;

/// <summary>
/// How the game manager's wind task finds the ball it pushes, kept in the game's context: the kick
/// controller sets it to its shared instance. With none, or no ball, the wind pushes nothing.
/// </summary>
public sealed class WindTarget(Func<IWindTarget?> find)
{
    public IWindTarget? Find() => find();
}
