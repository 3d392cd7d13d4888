namespace App.Startup;

/// <summary>
/// The runtime opens a diagnostics socket and two debugger FIFOs in the temporary folder at every start, through
/// which any process of the same user may attach, and a killed run leaves them behind. A shipped build turns them
/// off (its runtime configuration says so: <see cref="Switch"/>); a debug build keeps them for the debugger. Only the
/// environment the runtime starts with can turn them off, so a shipped build starts itself once more with
/// DOTNET_EnableDiagnostics=0, in place; a user who sets that variable (to 1, say) decides for it.
/// </summary>
internal static class RuntimeDiagnostics
{
    public const string Switch = "Tavitrack.Demo.RuntimeDiagnostics";
    public const string Variable = "DOTNET_EnableDiagnostics";

    public static void OffInShippedBuilds()
    {
        if (AppContext.TryGetSwitch(Switch, out var on) && !on)
        {
            var temp = Path.GetTempPath();
            Os.ProcessImage.RestartWith(Variable, "0",
                [Path.Combine(temp, "dotnet-diagnostic-{pid}-*-socket"), Path.Combine(temp, "clr-debug-pipe-{pid}-*")]);
        }
    }
}
