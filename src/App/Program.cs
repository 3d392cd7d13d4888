using App.Cli;

return AppCli.Run(args, config => 0);
