/*
 * Instantiates trash templates at the spawn points under one parent, and counts the pieces left by
 * their tag.
 */
using SeaSweep.Engine;

namespace SeaSweep.Game.Play;

/// <summary>Brings a batch of trash onto the water, one piece per spawn point.</summary>
public sealed class GarbageRespawn : Component
{
    public List<Transform> spawnPoints = new();
    public List<Template> trashTemplates = new();
    public Transform? trashParent;

    public void SpawnBatch()
    {
        for (var i = 0; i < spawnPoints.Count && trashTemplates.Count > 0; i++)
        {
            // The remainder reuses templates when points outnumber them: with 3 templates, point 4
            // takes template 1.
            var template = trashTemplates[i % trashTemplates.Count];
            var piece = GameObject.Instantiate(template, trashParent);
            piece.transform.position = spawnPoints[i].position;
        }
    }

    public int PiecesLeft() => GameObject.FindGameObjectsWithTag("Trash").Count;
}
