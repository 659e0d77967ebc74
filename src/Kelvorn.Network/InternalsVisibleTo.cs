using System.Runtime.CompilerServices;

// Tests craft raw packets by kind to check that the decoders refuse them.
[assembly: InternalsVisibleTo("Kelvorn.Network.Tests")]
// The fuzz benchmark sends raw packets through a connected client.
[assembly: InternalsVisibleTo("Kelvorn.Bench")]
