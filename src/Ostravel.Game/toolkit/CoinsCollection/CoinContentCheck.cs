using Ostravel.Engine;
using Ostravel.Engine.Content;

namespace Ostravel.Game.Toolkit.CoinsCollection;

/// <summary>
/// Coin pickups in content: each object tagged "YalvoCoin" carries a <see cref="YalvoCoinCollectible"/>,
/// and ordinary coins have names distinct game-wide, since one list of names, for every scene, says which
/// were collected: two ordinary coins of one name would both go when either is picked up. That list is
/// written with commas between the names, so a coin name holds none.
/// </summary>
public static class CoinContentCheck
{
    public static IReadOnlyList<ContentError> Check(ContentLibrary library)
    {
        var faults = new List<ContentError>();
        var firstPlace = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var scene in library.Scenes)
        {
            foreach (var root in scene.Roots)
                Walk(root, scene.Source.Length > 0 ? scene.Source : "content/scenes/" + scene.Name + ".json", isTemplateRoot: false);
        }
        // A story action's coins come into a scene with it; its root is renamed "(Clone)", its children are not.
        foreach (var template in library.Templates)
            Walk(template.Root, template.Source.Length > 0 ? template.Source : "template " + template.Name, isTemplateRoot: true);
        return faults;

        void Walk(SceneObject o, string file, bool isTemplateRoot)
        {
            if (o.CompareTag(YalvoCoinsCollector.CoinTag))
            {
                var coin = o.GetBehaviour<YalvoCoinCollectible>();
                if (coin is null)
                {
                    faults.Add(new ContentError(file, o.Path, "", "tag", $"tagged \"{YalvoCoinsCollector.CoinTag}\" but carries no YalvoCoinCollectible"));
                }
                else if (o.Name.Contains(','))
                {
                    faults.Add(new ContentError(file, o.Path, nameof(YalvoCoinCollectible), "", $"the coin's name \"{o.Name}\" holds a comma, which separates the names in the list of collected coins; picking it up would also mark the coins named by its parts"));
                }
                else if (!coin.recurring && !isTemplateRoot)
                {
                    var place = $"{file}: object \"{o.Path}\"";
                    if (firstPlace.TryGetValue(o.Name, out var first))
                        faults.Add(new ContentError(file, o.Path, nameof(YalvoCoinCollectible), "", $"another ordinary coin is named \"{o.Name}\" ({first}); coin names must be distinct across the game"));
                    else
                        firstPlace[o.Name] = place;
                }
            }
            foreach (var child in o.Transform.Children)
                Walk(child.Object, file, isTemplateRoot: false);
        }
    }
}
