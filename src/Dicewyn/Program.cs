Console.WriteLine("Dicewyn");
