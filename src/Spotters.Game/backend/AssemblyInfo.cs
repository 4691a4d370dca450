using System.Runtime.CompilerServices;

// The client is exercised against the real local server from the server's test project.
[assembly: InternalsVisibleTo("Spotters.Server.Tests")]
