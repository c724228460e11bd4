Console.Error.WriteLine("Pack: nothing here yet");
return 1;
