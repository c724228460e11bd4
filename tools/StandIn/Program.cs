Console.Error.WriteLine("StandIn: nothing here yet");
return 1;
