Console.WriteLine("Tolvane.Bench");
