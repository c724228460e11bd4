Console.Error.WriteLine("Probe: nothing here yet");
return 1;
