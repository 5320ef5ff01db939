using Engine;
using FX;
using Pooling;

namespace Envirnoment;

/// <summary>
/// An ordered chain of transforms drawn as pooled beams from each link to the next: L links show L - 1 beams, which
/// follow the links every step and go back to their pool as links leave.
/// </summary>
public sealed class BeamsChain
{
    private readonly BeamFX? _template;
    private readonly List<Transform> _links = new();
    private readonly List<BeamFX> _beams = new();

    public BeamsChain(BeamFX? template) => _template = template;

    public IReadOnlyList<Transform> Links => _links;

    public IReadOnlyList<BeamFX> Beams => _beams;

    /// <summary>Appends <paramref name="link"/> unless it is a link already.</summary>
    public void AddLink(Transform link)
    {
        if (!_links.Contains(link))
        {
            _links.Add(link);
        }
    }

    public void RemoveLink(Transform link) => _links.Remove(link);

    public void RemoveAllLinks() => _links.Clear();

    /// <summary>Takes <paramref name="count"/> more beams from the pool.</summary>
    public void CreateBeams(int count)
    {
        if (_template is null)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            _beams.Add(PoolingExt.Pool(_template));
        }
    }

    /// <summary>Fits the beams to the links: one beam from each link to the next, the rest returned.</summary>
    public void UpdateBeams()
    {
        // A destroyed link (its enemy gone with its scene) is dropped rather than followed.
        _links.RemoveAll(static l => l.IsDestroyed);

        int links = _links.Count;
        if (links - 1 > _beams.Count)
        {
            CreateBeams(links - 1 - _beams.Count);
        }

        for (int i = 0; i + 1 < links && i < _beams.Count; i++)
        {
            var beam = _beams[i];
            beam.SceneObject.SetActive(true);
            beam.SetStart(_links[i].Position);
            beam.SetEnd(_links[i + 1].Position);
        }

        for (int i = _beams.Count - 1; i >= Math.Max(links - 1, 0); i--)
        {
            var beam = _beams[i];
            _beams.RemoveAt(i);
            if (!beam.IsDestroyed)
            {
                beam.Decommission();
            }
        }
    }
}
