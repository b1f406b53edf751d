// The run state, the singletons and the static events are static, and so is the engine's current runtime: hosted
// tests put all of it back to program start before and after each test (GameStatics.ResetForTests), and run one at a
// time, since two tests side by side would share it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
