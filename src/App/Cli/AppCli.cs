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
        var root = BuildRoot(runApp, Environment.GetEnvironmentVariable, AppPaths.Home());
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{AppPaths.Name}: {result.Errors[0].Message.TrimEnd('.')}. Try '{AppPaths.Name} --help'.");
            return BadInput;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Parses without running; null with the one-line message on bad input.</summary>
    public static AppConfig? Parse(string[] args, out string? message, Func<string, string?>? env = null, string? home = null)
    {
        AppConfig? config = null;
        var root = BuildRoot(c => { config = c; return 0; }, env ?? Environment.GetEnvironmentVariable, home ?? AppPaths.Home());
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            message = result.Errors[0].Message;
            return null;
        }

        message = null;
        result.Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
        return config;
    }

    private static RootCommand BuildRoot(Func<AppConfig, int> runApp, Func<string, string?> env, string home)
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

        root.SetAction(result => runApp(ToConfig(result, env, home)));
        return root;
    }

    private static AppConfig ToConfig(ParseResult result, Func<string, string?> env, string home)
    {
        var config = new AppConfig
        {
            SettingsPath = AppPaths.DefaultSettingsPath(env, home),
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
