using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log call as components make it. It writes to the log of the game whose scene runs
/// in this flow, so two games in one process keep their lines apart; with no game running (start-up
/// code, plain unit tests) the line goes to the console. Sinks belong to each game's
/// <see cref="GameLog"/>, never to this class.
/// </summary>
public static class Log
{
    private static readonly ConsoleLogSink Console = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var log = CurrentScene.Value?.Context.Log;
        if (log is not null) log.Write(level, message);
        else GameLog.WriteTo(Console, level, message);
    }
}
