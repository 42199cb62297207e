// Only prints a pointer; App.Run starts the benchmark when "bench" is its first argument.
Console.WriteLine("bench: see responder bench");
