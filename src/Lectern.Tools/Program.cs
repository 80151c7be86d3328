Console.WriteLine("lectern-tools");
