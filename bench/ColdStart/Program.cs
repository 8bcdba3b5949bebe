using Gildmere.ColdStart;

// bare: one bare raylib window; host: one run of the desktop host; otherwise: the whole comparison.
return args.FirstOrDefault() switch
{
    "bare" => BareWindow.Run(),
    "host" => HostStart.Run(args[1..]),
    _ => Rounds.Run(args),
};
