using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Clients.Tests")]
