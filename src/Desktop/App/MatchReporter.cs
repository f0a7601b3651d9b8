namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// Writes one line per finished match, "match &lt;n&gt; score=&lt;score&gt; goals=&lt;goals&gt; kicks=&lt;kicks&gt;".
/// It listens to the game manager's own events (each already has the manager's handler, so adding
/// one changes nothing the game decides) and picks up a new manager when the scene makes one.
/// </summary>
internal sealed class MatchReporter(TextWriter output)
{
    private GameManager? _manager;
    private int _goals;
    private int _kicks;

    public int MatchesFinished { get; private set; }

    /// <summary>Call after every frame.</summary>
    public void Poll()
    {
        var current = GameManager.Instance;
        if (current is null || current.IsDestroyed || ReferenceEquals(current, _manager)) return;
        _manager = current;
        current.StartGame.Add(OnStart);
        current.UpdateScore.Add(OnGoal);
        current.ShotBegin.Add(OnKick);
        current.GameOver.Add(OnGameOver);
    }

    private void OnStart()
    {
        _goals = 0;
        _kicks = 0;
    }

    private void OnGoal(int ballId) => _goals++;

    private void OnKick() => _kicks++;

    private void OnGameOver()
    {
        MatchesFinished++;
        output.WriteLine($"match {MatchesFinished} score={_manager?.KickScore ?? 0} goals={_goals} kicks={_kicks}");
        output.Flush();
        OnStart();
    }
}
