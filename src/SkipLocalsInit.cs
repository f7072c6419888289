// Locals are not zeroed on entry. C# reads no local before it is assigned, and these assemblies
// use no stackalloc, so nothing can see the difference; the frame code is spared clearing stack
// space for the temporaries of every inlined call (hundreds of bytes in the busiest methods,
// each time they are called).
[module: System.Runtime.CompilerServices.SkipLocalsInit]
