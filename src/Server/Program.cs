// RunAsync's result becomes the process's exit code.
return await Vesk.Server.ServerApp.RunAsync(args);
