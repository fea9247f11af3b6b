Console.WriteLine("Pitwall");
