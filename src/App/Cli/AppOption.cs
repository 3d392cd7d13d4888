using System.CommandLine;

namespace App.Cli;

/// <summary>An option and the step that puts its parsed value into the config.</summary>
internal sealed record AppOption(Option Option, Func<ParseResult, AppConfig, AppConfig> Apply);
