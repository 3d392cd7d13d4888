/*
 * Hands the arguments and AppRoot.Run to AppCli.
 */
using App.Cli;
using App.Startup;

// Comes first because it may restart the process.
RuntimeDiagnostics.OffInShippedBuilds();
return AppCli.Run(args, AppRoot.Run);
