// The runtime and the game keep class-level state (the running game, registered single instances): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
