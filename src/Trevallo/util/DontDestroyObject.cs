namespace Trevallo.Util;

/// <summary>Keeps the first object that carries it alive across scenes; later ones destroy themselves.</summary>
public sealed class DontDestroyObject : KeptAcrossScenes<DontDestroyObject>;
