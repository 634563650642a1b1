// Windows on one display overlap: a click meant for one would land on another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
