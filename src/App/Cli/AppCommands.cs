using System.CommandLine;

namespace App.Cli;

/// <summary>The subcommands beside the app itself (e.g. fetching models); new ones get one entry here.</summary>
internal static class AppCommands
{
    public static IReadOnlyList<Func<Command>> All { get; } = [];
}
