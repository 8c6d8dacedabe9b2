Console.WriteLine("usage: Ironfield.Bench core");
