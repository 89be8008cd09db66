Console.WriteLine("Dicewyn server");
