Console.WriteLine("gunline");
