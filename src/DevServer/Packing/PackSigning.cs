using System.Security.Cryptography;

namespace KnightLane.DevServer.Packing;

/// <summary>The private key and release number the packer signs the version list and root manifest with.</summary>
public sealed record PackSigning(ECDsa Key, long Release);
