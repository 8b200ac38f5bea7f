// Game code keeps a few static instances and events (as its design asks), so tests that run a world go one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
