/*
 * Passes the arguments and AppRoot.Run to AppCli, and returns its result.
 */
using App.Cli;
using App.Startup;

return AppCli.Run(args, AppRoot.Run);
