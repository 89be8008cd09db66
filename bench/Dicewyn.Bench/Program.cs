using Dicewyn.Bench.Harness;

return await BenchRunner.RunAsync(args);
