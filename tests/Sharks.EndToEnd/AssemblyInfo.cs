// Every test in the window starts its own virtual X server and its own game process: the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 6)]
