// The app's result becomes the exit code of the process.
return desktop.DesktopApp.Run(args, Console.Out, Console.Error);
