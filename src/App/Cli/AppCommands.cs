using System.CommandLine;
using Tavitrack.Vision.Models;

namespace App.Cli;

/// <summary>The subcommands beside the app itself (e.g. fetching models); new ones get one entry here.</summary>
internal static class AppCommands
{
    public static IReadOnlyList<Func<Command>> All { get; } = [FetchModels];

    private static Command FetchModels()
    {
        var command = new Command(AppPaths.FetchModelsName,
            $"Fetch the hand-tracking models, check them and keep them in {AppOptions.Shown(AppPaths.DefaultModelFolder)}.");
        command.SetAction(_ => FetchModelsCommand.Run(new PrintableWriter(Console.Out), AppPaths.DefaultModelFolder(Environment.GetEnvironmentVariable, AppPaths.Home()),
            ModelFetch.Npm()));
        return command;
    }
}
