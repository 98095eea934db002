Console.WriteLine("Quorvex");
