// Passes the command line to AppMain.Run, whose result becomes the process's exit code.
return DriveDash.App.AppMain.Run(args);
