using Dicewyn.Bench.Harness;
using Dicewyn.Server.Hosting;

// The load generator handles its sockets on the threads that saw them ready, as the server does, so
// thread-pool hand-offs on this side do not pass for server latency.
InlineSocketWork.PreferInlineCompletions();
return await BenchRunner.RunAsync(args);
