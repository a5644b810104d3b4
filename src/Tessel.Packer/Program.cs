// Passes the process arguments on and exits with Run's code.
return Tessel.Packer.PackerCommand.Run(args, Console.Error);
