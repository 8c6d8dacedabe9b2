Console.WriteLine("Ironfield");
