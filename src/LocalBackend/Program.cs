Console.WriteLine("LocalBackend: not built yet");
