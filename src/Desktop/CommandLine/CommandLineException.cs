namespace RuvevEzarKicking.Desktop.CommandLine;

/// <summary>A command line the program cannot run with; the message says what to fix.</summary>
public sealed class CommandLineException(string message) : Exception(message);
