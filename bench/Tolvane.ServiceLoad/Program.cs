Console.WriteLine("Tolvane.ServiceLoad");
