using Xunit;

// Raylib keeps one window and one GL context per process, bound to the thread that opened it. Test
// classes that draw, and those that only measure fonts (which build glyph atlases whenever a window
// happens to be open), must therefore never run beside each other on other threads.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
