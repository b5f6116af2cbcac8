namespace Engine;

/// <summary>What a path names: a regular file, a folder, a FIFO, a device... .NET does not tell these apart, so ask stat(2).</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, CharDevice, BlockDevice, Socket, Symlink, Other }
