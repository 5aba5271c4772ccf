// Each window test starts the game in a window of its own on the one virtual display; many at once load the display
// server and the software renderer until a window's OpenGL fails to load (the drawing library then crashes inside
// its own start). Two at a time keep the suite as quick and every window sound.
[assembly: CollectionBehavior(MaxParallelThreads = 2)]
