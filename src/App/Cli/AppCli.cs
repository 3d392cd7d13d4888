using System.CommandLine;

namespace App.Cli;

/// <summary>Turns the command line into an <see cref="AppConfig"/>; bad input is one clear line and exit code 2.</summary>
internal static class AppCli
{
    public const int BadInput = 2;

    /// <summary>Parses and runs: the root command runs the app, subcommands run their own actions.</summary>
    public static int Run(string[] args, Func<AppConfig, int> runApp, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = BuildRoot(runApp, Environment.GetEnvironmentVariable, AppPaths.Home(), why => error.WriteLine(Printable.Escape($"{AppPaths.Name}: {why}.")));
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // The message quotes what was typed; control characters in it are shown, not sent to the terminal.
            error.WriteLine(Printable.Escape($"{AppPaths.Name}: {result.Errors[0].Message.TrimEnd('.')}. Try '{AppPaths.Name} --help'."));
            return BadInput;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Parses without running; null with the one-line message on bad input.</summary>
    public static AppConfig? Parse(string[] args, out string? message, Func<string, string?>? env = null, string? home = null)
    {
        AppConfig? config = null;
        string? refused = null;
        var root = BuildRoot(c => { config = c; return 0; }, env ?? Environment.GetEnvironmentVariable, home ?? AppPaths.Home(), why => refused = why);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            message = result.Errors[0].Message;
            return null;
        }

        result.Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
        message = refused;
        return refused is null ? config : null;
    }

    /// <param name="refuse">told why a default path cannot be used (the given ones are refused as they are parsed)</param>
    private static RootCommand BuildRoot(Func<AppConfig, int> runApp, Func<string, string?> env, string home, Action<string> refuse)
    {
        var root = new RootCommand("Hand-tracking demo: draws what the tracking library sees over the live camera image.");
        foreach (var option in AppOptions.All)
        {
            root.Options.Add(option.Option);
        }

        foreach (var command in AppCommands.All)
        {
            root.Subcommands.Add(command());
        }

        root.SetAction(result =>
        {
            var config = ToConfig(result, env, home);
            if (WhyNotDefaults(config) is { } why)
            {
                refuse(why);
                return BadInput;
            }

            return runApp(config);
        });
        return root;
    }

    // The default folders can hold anything by the time the app starts: a FIFO or a device there is refused as it is
    // in an option. One that cannot be written is not: the run goes on and says so, as it always has.
    private static string? WhyNotDefaults(AppConfig config) =>
        (PathCheck.WhyNot(config.SettingsPath, PathCheck.Use.Settings, probe: false) is { } settings ? $"settings file: {settings}; name another with --settings" : null)
        ?? (PathCheck.WhyNot(config.LogPath, PathCheck.Use.Write, probe: false) is { } log ? $"log file: {log}; name another with --log" : null)
        ?? (PathCheck.WhyNotFolder(config.ModelFolder) is { } models ? $"model folder: {models}; {AppPaths.ModelFolderAdvice()}" : null);

    private static AppConfig ToConfig(ParseResult result, Func<string, string?> env, string home)
    {
        var config = new AppConfig
        {
            SettingsPath = AppPaths.DefaultSettingsPath(env, home),
            FormerSettingsPath = AppPaths.FormerSettingsPath(env, home),
            LogPath = AppPaths.DefaultLogPath(env, home),
            ModelFolder = AppPaths.DefaultModelFolder(env, home),
        };
        foreach (var option in AppOptions.All)
        {
            config = option.Apply(result, config);
        }

        return config;
    }
}
