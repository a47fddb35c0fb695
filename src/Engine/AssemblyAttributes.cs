// The hot paths keep large frames (the search node's locals): the runtime need not zero them on
// every call, since the compiler already requires every local to be written before it is read.
[module: System.Runtime.CompilerServices.SkipLocalsInit]
