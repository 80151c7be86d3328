using System.Diagnostics.CodeAnalysis;

// The few places build/banned/BannedSymbols.txt allows what it bans elsewhere, each with its reason.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Runtime.Clock.Today",
    Justification = "The date override itself: the one place today is read from the system, unless --date pins it.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~M:Lectern.Runtime.RandomSource.#ctor(System.Nullable{System.Int32})",
    Justification = "The runtime's own random source: unseeded only when no seed is given, as in the reader's program.")]
