using System.Globalization;
using Spotters.Backend.Benchmarks;

// Figures, not pass/fail: dotnet run -c Release --project bench/Spotters.Backend.Benchmarks -- [name] [arguments]
//   signin-load [clients=100] [seconds=20] [returning|new|update]   reply times under many clients at once
//   endless-reply                            the game's two transports against replies that never end
//   collector-memory [senders=40] [MB=7.9]  the collector under that many large bodies at once (memory, 5xx)
//   big-save [GiB=3]                          loading a record file far past any real one (sparse)
int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
switch (args.Length > 0 ? args[0] : string.Empty)
{
    case "signin-load":
        await SignInLoad.RunAsync(Arg(1, 100), TimeSpan.FromSeconds(Arg(2, 20)), args.Length > 3 ? Enum.Parse<SignInLoad.Kind>(args[3], ignoreCase: true) : SignInLoad.Kind.Returning);
        return 0;
    case "endless-reply":
        await EndlessReply.RunAsync();
        return 0;
    case "collector-memory":
        await CollectorMemory.RunAsync(Arg(1, 40), args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 7.9);
        return 0;
    case "big-save":
        BigSave.Run(Arg(1, 3));
        return 0;
    default:
        Console.Error.WriteLine("usage: Spotters.Backend.Benchmarks signin-load [clients] [seconds] [returning|new|update] | endless-reply | collector-memory [senders] [MB] | big-save [GiB]");
        return 2;
}
