Console.WriteLine("Qim player");
