using System.Diagnostics.CodeAnalysis;

// The few places in the reader where build/banned allows what it bans elsewhere, each with its reason.

// The process-wide single instances, the only reader code that reaches the ambient current runtime
// (build/banned/BannedSymbols.Ambient.txt bans it everywhere else): each is looked up in the current runtime's registry.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Analytics.AnalyticsAdaptor.instance",
    Justification = "A named single instance, over the current runtime's registry.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Analytics.NewAnalytics.instance",
    Justification = "A named single instance, over the current runtime's registry.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Content.Vantor_FactoryBase.instance",
    Justification = "A named single instance, over the current runtime's registry.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Content.Vantor_FactoryBase.TemplateLookup",
    Justification = "A named single instance, over the current runtime's registry.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Flow.DuZO_FadeScreen.instance",
    Justification = "A named single instance, over the current runtime's registry.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:Lectern.Interaction.AudioInterface.instance",
    Justification = "A named single instance, over the current runtime's registry.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~P:GazeInput.VREventSystem.curEventSystem",
    Justification = "A named single instance, over the current runtime's registry.")]

// Part of the date override: a day pinned by --date stands for today, at the clock's time of day.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~M:Lectern.Scripture.Saved.SavedVerses.For(Lectern.Runtime.World)~Lectern.Scripture.Saved.SavedVerses",
    Justification = "The pinned day of --date keeps the time of day of the system clock.")]
