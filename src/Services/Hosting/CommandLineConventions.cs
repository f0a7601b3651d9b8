using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Reads one option value; a refusal returns what the option needs ("a whole number") and the value is ignored.</summary>
public delegate string? ValueReader<T>(string text, out T value);

/// <summary>
/// The command-line conventions of the game and of the services: long options only; a value follows
/// its option ("--data-dir DIR") or is joined to it ("--data-dir=DIR"); an option is given once,
/// unless it is repeatable, when each value comes with its own option ("--pref a=1 --pref b=2");
/// pairs are KEY=VALUE, split at the first '='; --help is generated from the options; a refused
/// command line is reported as one "error: ..." line on standard error with exit code 2.
/// </summary>
public static class CommandLineConventions
{
    public const int RefusedExitCode = 2;

    /// <summary>Help wraps here whatever the terminal, so it reads the same in a log or a pipe.</summary>
    public const int HelpWidth = 100;

    private static readonly ParserConfiguration Parsing = new()
    {
        EnablePosixBundling = false,
        // "@name" is a value like any other, never a file of further arguments
        ResponseFileTokenReplacer = null,
    };

    /// <summary>A program's command with --help (also -h) and nothing else: no --version, no directives.</summary>
    public static RootCommand Program(string name, string description, string? epilog = null)
    {
        var command = new RootCommand(description) { HelpName = name };
        command.Options.Clear();
        command.Directives.Clear();
        var help = new HelpOption("--help", "-h") { Description = "show this text" };
        var helpAction = (HelpAction)help.Action!;
        helpAction.MaxWidth = HelpWidth;
        if (epilog is not null) help.Action = new HelpWithEpilog(helpAction, epilog);
        command.Options.Add(help);
        return command;
    }

    /// <summary>An option that takes no value.</summary>
    public static Option<bool> Switch(string name, string description)
    {
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        option.Validators.Add(result =>
        {
            if (result.IdentifierTokenCount > 1) result.AddError($"{name} is given more than once");
        });
        return option;
    }

    /// <summary>An option given at most once with one value; null when it is not given.</summary>
    public static Option<T?> Single<T>(string name, string valueName, string description, ValueReader<T> read)
        where T : struct
    {
        var option = new Option<T?>(name) { HelpName = valueName, Description = description };
        Configure(option);
        option.CustomParser = result => ReadSingle(result, name, read, out var value) ? value : null;
        return option;
    }

    /// <summary>A text option given at most once; null when it is not given.</summary>
    public static Option<string?> Text(string name, string valueName, string description, ValueReader<string>? read = null)
    {
        var option = new Option<string?>(name) { HelpName = valueName, Description = description };
        Configure(option);
        option.CustomParser = result => ReadSingle(result, name, read ?? AnyText, out var value) ? value : null;
        return option;
    }

    /// <summary>An option given once for each value, the values in the order given; null when it is not given.</summary>
    public static Option<List<T>?> Repeatable<T>(string name, string valueName, string description, ValueReader<T> read)
    {
        // no default value: with one, an option given with no value would not reach the parser
        var option = new Option<List<T>?>(name) { HelpName = valueName, Description = description };
        Configure(option);
        option.CustomParser = result =>
        {
            var values = new List<T>();
            if (result.Tokens.Count < IdentifierCount(result))
            {
                result.AddError($"{name} needs a value");
                return values;
            }
            foreach (var token in result.Tokens)
                if (TryRead(result, name, read, token.Value, out var value)) values.Add(value);
            return values;
        };
        return option;
    }

    /// <summary>A repeatable option of KEY=VALUE pairs; <paramref name="keyWord"/> names the key in help and errors.</summary>
    public static Option<List<KeyValuePair<string, string>>?> Pairs(string name, string keyWord, string description) =>
        Repeatable(name, keyWord + "=VALUE", description, Pair(keyWord));

    /// <summary>
    /// Parses <paramref name="args"/>. False when the program should stop: after help (exit code 0)
    /// or after one "error: ..." line on <paramref name="error"/> (exit code 2).
    /// </summary>
    public static bool TryParse(Command command, IReadOnlyList<string> args, TextWriter output, TextWriter error,
        [NotNullWhen(true)] out ParseResult? result, out int exitCode)
    {
        var parsed = command.Parse(args, Parsing);
        result = null;
        // with no directives defined, a leading "[name]" would otherwise be dropped without a word
        var directive = parsed.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive);
        if (directive is not null)
        {
            error.WriteLine($"error: unexpected argument '{directive.Value}' (see --help)");
            exitCode = RefusedExitCode;
            return false;
        }
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine("error: " + Reason(parsed));
            exitCode = RefusedExitCode;
            return false;
        }
        if (parsed.Action is not null)
        {
            exitCode = parsed.Invoke(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                EnableDefaultExceptionHandler = false,
                ProcessTerminationTimeout = null,
            });
            return false;
        }
        result = parsed;
        exitCode = 0;
        return true;
    }

    public static string? AnyText(string text, out string value)
    {
        value = text;
        return null;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, written in plain digits (a sign only where negatives are allowed).</summary>
    public static ValueReader<int> WholeNumber(int min = int.MinValue, int max = int.MaxValue)
    {
        var needs = (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "a whole number",
            (_, int.MaxValue) => $"a whole number of {min} or more",
            _ => $"a whole number from {min} to {max}",
        };
        var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        return (string text, out int value) =>
            int.TryParse(text, style, CultureInfo.InvariantCulture, out value) && value >= min && value <= max ? null : needs;
    }

    public static string? HttpAddress(string text, out string value)
    {
        value = text;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) &&
               (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
               !string.IsNullOrEmpty(uri.Host)
            ? null
            : "an absolute http:// or https:// address";
    }

    public static ValueReader<KeyValuePair<string, string>> Pair(string keyWord) =>
        (string text, out KeyValuePair<string, string> pair) =>
        {
            var eq = text.IndexOf('=');
            pair = eq > 0 ? new(text[..eq], text[(eq + 1)..]) : default;
            return eq > 0 ? null : keyWord + "=VALUE";
        };

    private static void Configure(Option option)
    {
        // Zero or more, so that a missing or repeated value gets this program's own words.
        option.Arity = ArgumentArity.ZeroOrMore;
        option.AllowMultipleArgumentsPerToken = false;
    }

    private static int IdentifierCount(ArgumentResult result) =>
        result.Parent is OptionResult option ? option.IdentifierTokenCount : 1;

    private static bool ReadSingle<T>(ArgumentResult result, string name, ValueReader<T> read, out T value)
    {
        value = default!;
        if (IdentifierCount(result) > 1)
        {
            result.AddError($"{name} is given more than once");
            return false;
        }
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{name} needs a value");
            return false;
        }
        return TryRead(result, name, read, result.Tokens[0].Value, out value);
    }

    private static bool TryRead<T>(ArgumentResult result, string name, ValueReader<T> read, string text, out T value)
    {
        value = default!;
        string? needs;
        if (text.Length == 0) needs = "a value";
        // the next option, not a value: "--log --fulscreen" is a slip, not a log file's name
        else if (text.StartsWith("--", StringComparison.Ordinal)) needs = "a value";
        else needs = read(text, out value);
        if (needs is null) return true;
        result.AddError(text.Length == 0 ? $"{name} needs a value" : $"{name} needs {needs}, not '{text}'");
        return false;
    }

    private static string Reason(ParseResult parsed)
    {
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var token = parsed.UnmatchedTokens[0];
            if (SwitchBefore(parsed, token) is { } name)
                return $"{name} takes no value, not '{token}'";
            return token.StartsWith('-')
                ? $"unknown option '{token}' (see --help)"
                : $"unexpected argument '{token}' (see --help)";
        }
        return parsed.Errors[0].Message;
    }

    // "--quiet=yes" and "--quiet yes" leave "yes" over, right after the switch
    private static string? SwitchBefore(ParseResult parsed, string unmatched)
    {
        var tokens = parsed.Tokens;
        for (var i = 1; i < tokens.Count; i++)
        {
            if (tokens[i].Type != TokenType.Argument || tokens[i].Value != unmatched) continue;
            var before = tokens[i - 1];
            if (before.Type != TokenType.Option) return null;
            var option = parsed.CommandResult.Command.Options.FirstOrDefault(o => o.Name == before.Value || o.Aliases.Contains(before.Value));
            return option is { Arity.MaximumNumberOfValues: 0 } ? before.Value : null;
        }
        return null;
    }

    private sealed class HelpWithEpilog(HelpAction help, string epilog) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var code = help.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine(epilog);
            return code;
        }
    }
}
