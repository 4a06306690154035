// Entry point stand-in until the game window is wired in; the build already lays out PackageData beside it.
Console.WriteLine("Tumble: package data at " + Tumble.Engine.AppPaths.PackageDataPath);
