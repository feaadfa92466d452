using System.Numerics;
using System.Text;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.UI;

/// <summary>
/// Keeps a file holding <see cref="UITree"/>'s listing current: looked at no more than twice a second of
/// real time, rewritten only when the listing changed, and always replaced whole (a fresh temporary file
/// renamed over it), so a reader never sees half a file. Only a regular file (or a free name) is replaced:
/// should something else appear under the name, or a write fail, the file is left as it was, the failure is
/// reported once and the listing is no longer kept.
/// </summary>
public sealed class UITreeFile
{
    public const float MinSecondsBetweenWrites = 0.5f;

    private readonly string _path;
    private readonly Action<Exception>? _onFailure;
    private string? _last;
    private float _lastLook = float.NegativeInfinity;

    public UITreeFile(string path, Action<Exception>? onFailure = null)
    {
        _path = Path.GetFullPath(path);
        _onFailure = onFailure;
    }

    public int Writes { get; private set; }
    /// <summary>The write that failed; after it the file is no longer updated.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Call once a frame; true when the file was rewritten.</summary>
    public bool Update(Scene scene, Vector2 screenSize, float realTime)
    {
        if (Failure != null || realTime - _lastLook < MinSecondsBetweenWrites) return false;
        _lastLook = realTime;
        var json = UITree.ToJson(UITree.Collect(scene, screenSize), screenSize);
        if (json == _last) return false;
        try { OutputFile.ReplaceWhole(_path, Encoding.UTF8.GetBytes(json), flushToDisk: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e;
            // Told once: by whoever asked for the file, or else in the log.
            if (_onFailure != null) _onFailure(e);
            else Log.Warning($"ui-tree: cannot write {_path} ({e.Message}); it is no longer updated");
            return false;
        }
        _last = json;
        Writes++;
        return true;
    }
}
