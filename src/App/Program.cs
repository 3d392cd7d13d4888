using App.Cli;

return AppCli.Run(args, AppHost.Run);
