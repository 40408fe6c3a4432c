// The engine's log, environment and current world are process-wide, and the window tests share one display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
