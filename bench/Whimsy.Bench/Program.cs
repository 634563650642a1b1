using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Whimsy.Bench -- --filter '*'        the in-process benchmarks
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Whimsy.Bench -- window
//                                                                           the whole-process window figures
// xvfb-run ... dotnet run -c Release --project bench/Whimsy.Bench -- animated   the moving screens' rows alone
// xvfb-run ... PUBLISHED/Whimsy.Bench start --game PUBLISHED-GAME/whimsy          start, frame cost and idle beside bare raylib
if (args is ["window", .. var windowArgs]) return WindowBench.Run(windowArgs);
if (args is ["animated", .. var animatedArgs]) return AnimatedScreensBench.Run(animatedArgs);
if (args is ["start", .. var startArgs]) return StartBench.Run(startArgs);
if (args is ["bare", .. var bareArgs]) return BareLoop.Run(bareArgs);
BenchmarkSwitcher.FromAssembly(typeof(SaveFlushBenchmark).Assembly).Run(args);
return 0;
