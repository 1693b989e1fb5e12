namespace Propwash.Desktop.Devices.Evdev;

/// <summary>The directory of evdev nodes: listing it and opening its nodes.</summary>
public interface IEvdevFileSystem
{
    /// <summary>Clears <paramref name="eventNumbers"/> and adds N for every entry named "eventN" in
    /// <paramref name="directory"/>, in any order. Returns false (and leaves the list empty) when the
    /// directory cannot be listed.</summary>
    bool ListEventNodes(string directory, List<int> eventNumbers);

    /// <summary>Opens a node read-only and non-blocking. Returns 0 with the node, or an errno
    /// (EACCES when the user may not read it, ENOENT or ENODEV when it has gone).</summary>
    int Open(string path, out IEvdevNode? node);
}
