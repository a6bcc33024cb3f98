System.Console.WriteLine("Foamride");
