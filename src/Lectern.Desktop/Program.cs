// Prints the word "lectern" to standard output as the program's top-level statement.
Console.WriteLine("lectern");
