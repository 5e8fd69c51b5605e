using System.Collections;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// Builds the scene objects of a generated world under a root: terrain chunks and collider,
/// waters, forest, grass and bush patches, caves, the arena, safe zones, markers and the walls at
/// the edge. Yields between big steps so an asynchronous load spreads the work over frames.
/// </summary>
public static class WorldBuilder
{
    /// <summary>A heap point's scale: its heap may stand within half of it.</summary>
    public const float HeapPointSize = 4f;

    /// <summary>The side of the squares a lake's water volume is made of: how far past the shore it may reach.</summary>
    public const float WaterVolumeCellSize = 2f;

    /// <summary>Grass is drawn within this distance of the camera.</summary>
    public const float GrassDistance = 70f;

    /// <summary>Bushes are drawn within this distance of the camera.</summary>
    public const float BushDistance = 110f;

    /// <summary>Bushes switch to their far meshes, one lump each, beyond this distance.</summary>
    public const float BushDetailDistance = 50f;

    /// <summary>Side of the square patches small things are grouped in.</summary>
    public const float DetailCell = 32f;

    /// <summary>Trees switch to their far meshes beyond this distance.</summary>
    public const float TreeDetailDistance = 100f;

    /// <summary>
    /// Broadleaf trees switch to their far meshes beyond this distance: their crowns of three lumps
    /// are the forest's costliest triangles, and one lump reads the same from here on.
    /// </summary>
    public const float BroadleafDetailDistance = 60f;

    /// <summary>Rocks and logs switch to their far meshes beyond this distance.</summary>
    public const float RockDetailDistance = 80f;

    /// <summary>Trees switch to their distant meshes, a handful of triangles, beyond this distance.</summary>
    public const float TreeDistantDistance = 190f;

    /// <summary>Trees are left out beyond this distance, where the fog has all but swallowed them.</summary>
    public const float TreeHideDistance = 380f;

    /// <summary>Rocks are left out beyond this distance.</summary>
    public const float RockHideDistance = 260f;

    private const int PropsPerStep = 2500;

    private const float BossBarrierWidth = 16f;
    private const float EscapeStartWidth = 3f;

    /// <summary>How far outside a swamp its fog begins to thicken.</summary>
    private const float SwampFogMargin = 40f;

    /// <summary>Side of a food marker's patch.</summary>
    private const float FoodPatchSize = 8f;

    /// <summary>How far from water a food point looks; a kind may want water nearer than this.</summary>
    private const float FoodShoreReach = 32f;

    // The terrain's face colours depend on the world alone and are never written after; a process that
    // builds the kept world again (every boot of a test) reuses them. Held with the world they came from.
    private static (WorldData World, FaceColorGrid Colors)? faceColors;

    /// <summary>Makes the world's root object; build its content with <see cref="BuildContent"/>.</summary>
    public static GameObject CreateRoot(WorldData world, Transform? parent = null)
    {
        var root = new GameObject("World", parent);
        root.AddComponent(new WorldRoot { World = world });
        return root;
    }

    public static IEnumerator BuildContent(WorldData world, PropLibrary library, GameObject root)
    {
        WorldLayers.EnsureNames();
        BuildTerrain(world, root.Transform);
        yield return null;

        BuildWater(world, root.Transform);
        SurfaceVolumes.Build(world, root.Transform);
        yield return null;

        var forest = new GameObject("Forest", root.Transform);
        var trees = new GameObject("Trees", forest.Transform);
        var rocks = new GameObject("Rocks", forest.Transform);
        var logs = new GameObject("Logs", forest.Transform);
        PropLodGroups lods = forest.AddComponent<PropLodGroups>();
        for (int i = 0; i < world.Props.Count; i++)
        {
            PropPlacement prop = world.Props[i];
            Transform? group = prop.Kind switch
            {
                PropKind.Rock => rocks.Transform,
                PropKind.Log => logs.Transform,
                PropKind.Bush or PropKind.GrassTuft => null,
                _ => trees.Transform,
            };
            if (group != null)
            {
                BuildProp(prop, library, group, lods);
            }

            if (i % PropsPerStep == PropsPerStep - 1)
            {
                yield return null;
            }
        }

        BuildDetails(world, library, forest.Transform);
        BuildFoliage(world, forest);
        yield return null;

        BuildCaves(world, root.Transform);
        BuildBossZone(world, root.Transform);
        BuildSafeZones(world, root.Transform);
        BuildMarkers(world, root.Transform);
        BuildMapBoxes(world, root.Transform);
        BuildEdgeWalls(world, root.Transform);
    }

    private static void BuildTerrain(WorldData world, Transform parent)
    {
        var terrain = new GameObject("Terrain", parent) { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        terrain.Transform.Position = world.Origin;
        terrain.AddComponent<TerrainCollider>().Data = world.Heights;
        var material = new Material("Terrain", Color.White) { FaceColors = FaceColorsOf(world) };
        TerrainLod lod = terrain.AddComponent<TerrainLod>();
        int chunks = TerrainMeshes.ChunksPerSide(world);
        for (int cz = 0; cz < chunks; cz++)
        {
            for (int cx = 0; cx < chunks; cx++)
            {
                var chunk = new GameObject($"Chunk_{cx}_{cz}", terrain.Transform) { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
                chunk.Transform.Position = TerrainMeshes.ChunkOrigin(world, cx, cz);
                MeshRenderer renderer = chunk.AddComponent<MeshRenderer>();
                renderer.IsStatic = true;
                renderer.SharedMaterial = material;
                TerrainChunkLod chunkLod = chunk.AddComponent<TerrainChunkLod>();
                chunkLod.Initialize(world, cx, cz, renderer);
                lod.Add(chunkLod);
            }
        }
    }

    private static FaceColorGrid FaceColorsOf(WorldData world)
    {
        if (faceColors is not { } kept || !ReferenceEquals(kept.World, world))
        {
            kept = (world, TerrainMeshes.BuildFaceColors(world));
            faceColors = kept;
        }

        return kept.Colors;
    }

    private static void BuildWater(WorldData world, Transform parent)
    {
        var waters = new GameObject("Water", parent);
        var material = new Material("Water", Color.White) { IsTransparent = true };
        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData data = world.WaterBodies[i];
            var water = new GameObject(data.Name, waters.Transform) { Tag = WorldTags.Water, Layer = WorldLayers.Water };
            water.Transform.SetPositionAndRotation(
                new Vector3(data.BoxCenter.X, data.SurfaceHeight, data.BoxCenter.Y),
                Quaternions.Euler(0f, data.BoxYawDegrees, 0f));
            float depth = data.MaxDepth + 0.6f;
            water.AddComponent(new WaterBody { Data = data, GroundHeight = world.SampleHeight });
            if (data.Kind is WaterBodyKind.Lake or WaterBodyKind.Swamp)
            {
                // A lake's box would reach over the dry land in its corners, and whoever stood
                // there would find water to drink; boxes that follow its outline do not.
                List<WaterVolumeCell> cells = WaterVolumeCell.Cover(data, WaterVolumeCellSize);
                for (int c = 0; c < cells.Count; c++)
                {
                    var part = new GameObject(data.Name + "_Volume" + c, water.Transform) { Tag = WorldTags.Water, Layer = WorldLayers.Water };
                    part.Transform.LocalPosition = new Vector3(cells[c].Center.X, 0f, cells[c].Center.Y);
                    AddWaterVolume(part, new Vector3(cells[c].Size.X, depth, cells[c].Size.Y), depth, data.IsSwamp);
                }
            }
            else
            {
                AddWaterVolume(water, new Vector3(data.BoxSize.X, depth, data.BoxSize.Y), depth, data.IsSwamp);
            }

            if (data.Kind is WaterBodyKind.Lake or WaterBodyKind.Swamp)
            {
                MeshRenderer renderer = water.AddComponent<MeshRenderer>();
                renderer.Mesh = WaterMeshes.BuildLake(data, data.BoxCenter);
                renderer.SharedMaterial = material;
                renderer.CastsShadows = false;
            }

            if (data.IsSwamp)
            {
                BuildSwampFog(water, data);
            }

            if (data.Kind == WaterBodyKind.Lake)
            {
                // The beach carries the sand tag for whoever stands in it.
                var sand = new GameObject(data.Name + "_Sand", waters.Transform) { Tag = WorldTags.Sand, Layer = WorldLayers.IgnoreRaycast };
                sand.Transform.Position = water.Transform.Position;
                SphereCollider shore = sand.AddComponent<SphereCollider>();
                shore.IsTrigger = true;
                shore.Radius = (MathF.Max(data.BoxSize.X, data.BoxSize.Y) * 0.5f) + 6f;
            }
        }

        for (int c = 0; c < world.Channels.Count; c++)
        {
            WaterChannelData channel = world.Channels[c];
            var surface = new GameObject(channel.Name + "_Surface", waters.Transform) { Layer = WorldLayers.Water };
            MeshRenderer renderer = surface.AddComponent<MeshRenderer>();
            renderer.Mesh = WaterMeshes.BuildChannel(channel, (x, z) => IsInLake(world, x, z));
            renderer.SharedMaterial = material;
            renderer.CastsShadows = false;
        }
    }

    /// <summary>A trigger box from the surface down past the bed, and the water it stands for.</summary>
    private static void AddWaterVolume(GameObject owner, Vector3 size, float depth, bool isSwamp)
    {
        BoxCollider volume = owner.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, -depth * 0.5f, 0f);
        volume.Size = size;
        owner.AddComponent(new Water { _isSwamp = isSwamp, _collider = volume });
    }

    private static bool IsInLake(WorldData world, float x, float z)
    {
        for (int i = 0; i < world.WaterBodies.Count; i++)
        {
            WaterBodyData water = world.WaterBodies[i];
            if (water.Kind is WaterBodyKind.Lake or WaterBodyKind.Swamp && water.Contains(x, z))
            {
                return true;
            }
        }

        return false;
    }

    private static void BuildProp(in PropPlacement prop, PropLibrary library, Transform parent, PropLodGroups lods)
    {
        var go = new GameObject(prop.Kind.ToString(), parent);
        go.Transform.SetPositionAndRotation(PropShapes.ObjectPosition(prop), Quaternions.Euler(0f, prop.YawDegrees, 0f));
        go.Transform.LocalScale = prop.Scale;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.IsStatic = true;
        renderer.SharedMaterial = library.MaterialOf(prop.Kind);
        Mesh near = library.Get(prop.Kind, prop.Variant);
        Mesh far = library.GetFar(prop.Kind, prop.Variant);
        if (ReferenceEquals(near, far))
        {
            renderer.Mesh = near;
        }
        else
        {
            bool isRock = prop.Kind == PropKind.Rock;
            float size = MathF.Sqrt(MathF.Max(0.5f, prop.Scale.Y));
            float detail = isRock ? RockDetailDistance : prop.Kind == PropKind.Broadleaf ? BroadleafDetailDistance : TreeDetailDistance;
            float distance = detail * size;
            float distant = (isRock ? RockHideDistance : TreeDistantDistance) * size;
            float hide = (isRock ? RockHideDistance : TreeHideDistance) * size;
            lods.Add(renderer, near, far, library.GetDistant(prop.Kind, prop.Variant), distance, distant, hide);
        }

        switch (prop.Kind)
        {
            case PropKind.Rock:
                go.Tag = WorldTags.Rock;
                go.AddComponent<BoxCollider>().Size = new Vector3(PropShapes.RockColliderSize);
                break;
            case PropKind.Log:
                go.AddComponent<BoxCollider>().Size = new Vector3(PropShapes.LogRadius * 2f, PropShapes.LogRadius * 2f, PropShapes.LogLength);
                break;
            default:
                go.Tag = WorldTags.Trunk;
                CapsuleCollider trunk = go.AddComponent<CapsuleCollider>();
                trunk.Radius = PropShapes.TrunkRadius(prop.Kind);
                trunk.Height = PropShapes.TrunkColliderHeight;
                trunk.Center = new Vector3(0f, PropShapes.TrunkColliderHeight * 0.5f, 0f);
                break;
        }
    }

    /// <summary>The crowns and bushes as solids, for what must know where leaves stand.</summary>
    private static void BuildFoliage(WorldData world, GameObject forest)
    {
        var solids = new List<FoliageSolid>();
        for (int i = 0; i < world.Props.Count; i++)
        {
            if (PropShapes.TryFoliage(world.Props[i], out FoliageSolid solid))
            {
                solids.Add(solid);
            }
        }

        forest.AddComponent<FoliageVolumes>().Build(solids, new Vector2(world.Origin.X, world.Origin.Z), world.Size);
    }

    /// <summary>Grass and bushes merged into one mesh per patch and kind, each patch shown only near the camera.</summary>
    private static void BuildDetails(WorldData world, PropLibrary library, Transform parent)
    {
        int side = (int)MathF.Ceiling(world.Size / DetailCell);
        var grass = new List<int>?[side * side];
        var bushes = new List<int>?[side * side];
        for (int i = 0; i < world.Props.Count; i++)
        {
            PropPlacement prop = world.Props[i];
            if (prop.Kind is not (PropKind.GrassTuft or PropKind.Bush))
            {
                continue;
            }

            int cx = Math.Clamp((int)((prop.Position.X - world.Origin.X) / DetailCell), 0, side - 1);
            int cz = Math.Clamp((int)((prop.Position.Z - world.Origin.Z) / DetailCell), 0, side - 1);
            List<int>?[] cells = prop.Kind == PropKind.Bush ? bushes : grass;
            (cells[(cz * side) + cx] ??= new List<int>()).Add(i);
        }

        var details = new GameObject("Details", parent);
        DetailPatches driver = details.AddComponent<DetailPatches>();
        for (int cz = 0; cz < side; cz++)
        {
            for (int cx = 0; cx < side; cx++)
            {
                var center = new Vector3(world.Origin.X + ((cx + 0.5f) * DetailCell), 0f, world.Origin.Z + ((cz + 0.5f) * DetailCell));
                AddPatch(world, library, driver, "Grass", grass[(cz * side) + cx], center, GrassDistance);
                AddPatch(world, library, driver, "Bushes", bushes[(cz * side) + cx], center, BushDistance);
            }
        }
    }

    private static void AddPatch(WorldData world, PropLibrary library, DetailPatches driver, string name, List<int>? members, Vector3 center, float distance)
    {
        if (members == null)
        {
            return;
        }

        center.Y = world.SampleHeight(center.X, center.Z);
        var patch = new GameObject(name, driver.Transform);
        patch.Transform.Position = center;

        // One renderer per variant, drawing the variant's shared mesh at every member's pose.
        PropKind kind = world.Props[members[0]].Kind;
        for (int variant = 0; variant < PropShapes.VariantCount(kind); variant++)
        {
            Matrix4x4[] poses = Poses(world, members, variant);
            if (poses.Length == 0)
            {
                continue;
            }

            MeshRenderer renderer = patch.AddComponent<MeshRenderer>();
            renderer.IsStatic = true;
            renderer.SharedMaterial = library.MaterialOf(kind);
            renderer.CastsShadows = false;
            renderer.Mesh = library.Get(kind, variant);
            renderer.Instances = poses;
        }

        driver.Add(patch.AddComponent(new DetailDistanceCuller
        {
            Center = center,
            HalfSize = DetailCell * 0.5f,
            MaxDistance = distance,
            DetailDistance = kind == PropKind.Bush ? BushDetailDistance : float.PositiveInfinity,
            FarMeshOf = library.FarOf,
        }));
    }

    private static Matrix4x4[] Poses(WorldData world, List<int> members, int variant)
    {
        int count = 0;
        for (int i = 0; i < members.Count; i++)
        {
            count += Math.Clamp(world.Props[members[i]].Variant, 0, PropShapes.VariantCount(world.Props[members[i]].Kind) - 1) == variant ? 1 : 0;
        }

        var poses = new Matrix4x4[count];
        int k = 0;
        for (int i = 0; i < members.Count; i++)
        {
            PropPlacement prop = world.Props[members[i]];
            if (Math.Clamp(prop.Variant, 0, PropShapes.VariantCount(prop.Kind) - 1) == variant)
            {
                poses[k++] = Matrix4x4.CreateScale(prop.Scale)
                    * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0f, prop.YawDegrees, 0f))
                    * Matrix4x4.CreateTranslation(PropShapes.ObjectPosition(prop));
            }
        }

        return poses;
    }

    private static void BuildCaves(WorldData world, Transform parent)
    {
        var caves = new GameObject("Caves", parent);
        var material = new Material("CaveRock", Color.White);
        for (int i = 0; i < world.Caves.Count; i++)
        {
            CaveData data = world.Caves[i];
            var cave = new GameObject(data.Name, caves.Transform);
            cave.Transform.SetPositionAndRotation(data.Center, Quaternions.Euler(0f, data.MouthYawDegrees, 0f));
            Mesh mesh = CaveGeometry.BuildMesh(data);
            MeshRenderer renderer = cave.AddComponent<MeshRenderer>();
            renderer.IsStatic = true;
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            cave.AddComponent<MeshCollider>().SharedMesh = mesh;
            CaveGeometry.DescribeRoom(data, cave.AddComponent<PortalRoom>());
            Transform spawnPoint = Point("PlayerSpawnPoint", cave.Transform, data.PlayerSpawnPoint + (Vector3.UnitY * 0.5f), data.MouthYawDegrees);
            Transform escapeStart = Point("EscapeStartPoint", cave.Transform, data.EscapeStartPoint, data.MouthYawDegrees + 180f);
            Transform escapeEnd = Point("EscapeEndPoint", cave.Transform, data.EscapeEndPoint, data.MouthYawDegrees + 180f);

            // A runner leaps once within half this width of the start.
            escapeStart.LocalScale = new Vector3(EscapeStartWidth, 1f, EscapeStartWidth);
            cave.AddComponent(new Cave
            {
                minPlayerLevel = data.MinPlayerLevel,
                isBossCave = data.IsForBoss,
                playerSpawnPoint = spawnPoint.GameObject.AddComponent<PlayerSpawnPoint>(),
                npcEscapeStartPoint = escapeStart,
                npcEscapeEndPoint = escapeEnd,
            });
            cave.AddComponent(new CaveSite
            {
                Data = data,
                PlayerSpawnPoint = spawnPoint,
                EscapeStartPoint = escapeStart,
                EscapeEndPoint = escapeEnd,
            });
        }
    }

    private static Transform Point(string name, Transform parent, Vector3 position, float yawDegrees)
    {
        var point = new GameObject(name, parent);
        point.Transform.SetPositionAndRotation(position, Quaternions.Euler(0f, yawDegrees, 0f));
        return point.Transform;
    }

    private static void BuildBossZone(WorldData world, Transform parent)
    {
        BossZoneData? data = world.BossZone;
        if (data == null)
        {
            return;
        }

        var zone = new GameObject("BossZone", parent) { Layer = WorldLayers.IgnoreRaycast };
        zone.Transform.Position = data.Center;
        CapsuleCollider trigger = zone.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = data.Radius + 3f;
        trigger.Height = 120f;
        zone.AddComponent<TriggerEvents>();
        zone.AddComponent<BossZone>();
        var barrierMaterial = new Material("BossBarrier", new Color(0.85f, 0.35f, 0.25f, 0.35f)) { IsTransparent = true };
        var volume = new BossZoneVolume { Data = data };
        volume.SpawnPoint = Point("BossSpawnPoint", zone.Transform, data.BossSpawnPoint, data.BossSpawnYawDegrees);
        var spawnPoint = new BossSpawnPoint();
        for (int i = 0; i < data.ConvoyPoints.Count; i++)
        {
            Transform convoyPoint = Point("ConvoyPoint_" + i, volume.SpawnPoint, data.ConvoyPoints[i], data.BossSpawnYawDegrees);
            volume.ConvoyPoints.Add(convoyPoint);
            spawnPoint.convoyPointGOs.Add(convoyPoint.GameObject);
        }

        volume.SpawnPoint.GameObject.AddComponent(spawnPoint);
        volume.DeathPoint = Point("BossDeathPoint", zone.Transform, data.BossDeathPoint, data.BossSpawnYawDegrees);
        volume.DeathPoint.GameObject.AddComponent<BossDeathPoint>();
        for (int i = 0; i < data.Entrances.Count; i++)
        {
            Vector3 outward = data.Entrances[i] - data.Center;
            Transform entrance = Point("Entrance_" + i, zone.Transform, data.Entrances[i], MathF.Atan2(outward.X, outward.Z) * Mathf.Rad2Deg);
            volume.Entrances.Add(entrance);
            BuildBossBlock(entrance, barrierMaterial);
        }

        zone.AddComponent(volume);
    }

    /// <summary>
    /// The swamp's fog spheres, switched off: only their sizes count. The fog starts thickening a
    /// little outside the swamp and is thickest over its middle third.
    /// </summary>
    private static void BuildSwampFog(GameObject water, WaterBodyData data)
    {
        float half = MathF.Max(data.BoxSize.X, data.BoxSize.Y) * 0.5f;
        var outer = new GameObject("FogZone", water.Transform) { Layer = WorldLayers.IgnoreRaycast };
        SphereCollider fogZone = outer.AddComponent<SphereCollider>();
        fogZone.IsTrigger = true;
        fogZone.Radius = half + SwampFogMargin;
        fogZone.Enabled = false;
        var inner = new GameObject("ThickestFogZone", water.Transform) { Layer = WorldLayers.IgnoreRaycast };
        SphereCollider thickest = inner.AddComponent<SphereCollider>();
        thickest.IsTrigger = true;
        thickest.Radius = half / 3f;
        thickest.Enabled = false;
        SwampFog fog = water.AddComponent<SwampFog>();
        fog.startDistance = 0f;
        fog.endDistance = 50f;
        fog.fogZoneCollider = fogZone;
        fog.thickestFogZoneCollider = thickest;
    }

    /// <summary>A barrier across an entrance, a little outside the zone, with the label that names the level it opens at.</summary>
    private static void BuildBossBlock(Transform entrance, Material material)
    {
        var block = new GameObject("BossBlock", entrance);
        block.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 4f), Quaternion.Identity);
        var barrier = new GameObject("Barrier", block.Transform);
        barrier.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        barrier.AddComponent<BoxCollider>().Size = new Vector3(BossBarrierWidth, 6f, 1f);
        MeshRenderer wall = barrier.AddComponent<MeshRenderer>();
        wall.Mesh = MeshBuilder.Box(new Vector3(BossBarrierWidth, 6f, 0.3f));
        wall.SharedMaterial = material;
        wall.CastsShadows = false;
        var labelObject = new GameObject("Label", block.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        WorldLabel label = labelObject.AddComponent<WorldLabel>();
        label.MaxDistance = 80f;
        label.FontSize = 22;
        label.OcclusionMask = WorldLayers.GroundMask;
        label.Enabled = false;
        block.AddComponent<BossBlock>();
    }

    private static void BuildSafeZones(WorldData world, Transform parent)
    {
        var zones = new GameObject("SafeZones", parent);
        for (int i = 0; i < world.SafeZones.Count; i++)
        {
            SafeZoneData data = world.SafeZones[i];
            var zone = new GameObject("SafeZone_" + i, zones.Transform) { Layer = WorldLayers.SafeZone };
            zone.Transform.Position = data.Center;
            SphereCollider trigger = zone.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = data.Radius;
            zone.AddComponent(new SafeZoneVolume { Radius = data.Radius });
        }
    }

    private static void BuildMarkers(WorldData world, Transform parent)
    {
        var markers = new GameObject("Markers", parent);
        var groups = new Dictionary<SpawnMarkerKind, Transform>();
        for (int i = 0; i < world.Markers.Count; i++)
        {
            SpawnMarkerData data = world.Markers[i];
            if (!groups.TryGetValue(data.Kind, out Transform? group))
            {
                group = new GameObject(data.Kind.ToString(), markers.Transform).Transform;
                groups.Add(data.Kind, group);
            }

            var marker = new GameObject(data.Kind + "_" + group.ChildCount, group);
            marker.Transform.SetPositionAndRotation(data.Position, Quaternions.Euler(0f, data.YawDegrees, 0f));
            marker.AddComponent(new SpawnMarker
            {
                Kind = data.Kind,
                Habitat = data.Habitat,
                Ground = data.Ground,
                Route = data.Route,
                Order = data.Order,
            });
            AddSpawnPoint(world, marker, data);
        }
    }

    // Food, heap, chest and butterfly markers are their spawners' points; a chest point is saved by its place among
    // its siblings, which the markers' fixed order keeps from one start to the next.
    private static void AddSpawnPoint(WorldData world, GameObject marker, in SpawnMarkerData data)
    {
        if (data.Kind == SpawnMarkerKind.Food)
        {
            // The marker's size is the patch a piece may grow anywhere in.
            // A kind that grows only by water reads the distance off the point; the markers stay where they are.
            marker.Transform.LocalScale = new Vector3(FoodPatchSize);
            marker.AddComponent(new FoodSpawnPoint { shoreDistance = world.ShoreDistanceAt(data.Position.X, data.Position.Z, FoodShoreReach) });
        }
        else if (data.Kind == SpawnMarkerKind.Heap)
        {
            marker.Transform.LocalScale = new Vector3(HeapPointSize);
            marker.AddComponent(new HeapSpawnPoint { _type = HeapKindsOn(data.Ground) });
        }
        else if (data.Kind == SpawnMarkerKind.Chest)
        {
            marker.AddComponent<ChestSpawnPoint>();
        }
        else if (data.Kind == SpawnMarkerKind.Butterfly)
        {
            marker.Transform.LocalScale = new Vector3(ButterflyCatalogue.PointSize);
            marker.AddComponent<ButterflySpawnPoint>();
        }
    }

    /// <summary>The heaps a kind of ground carries: sand on shores, earth, sticks and stones inland.</summary>
    public static HeapType HeapKindsOn(GroundKind ground) => ground switch
    {
        GroundKind.Sand => HeapType.Sand | HeapType.Stick,
        GroundKind.Earth => HeapType.Ground | HeapType.Stone,
        GroundKind.Rock => HeapType.Stone,
        _ => HeapType.Ground | HeapType.Stick | HeapType.Stone,
    };


    /// <summary>The spawners' box and the map window's box: the whole terrain, from below its lowest to above its highest ground.</summary>
    private static void BuildMapBoxes(WorldData world, Transform parent)
    {
        Bounds bounds = world.Bounds;
        var spawnBounds = new GameObject("SpawnBounds", parent);
        spawnBounds.Transform.Position = bounds.Center;
        spawnBounds.Transform.LocalScale = bounds.Size;
        spawnBounds.AddComponent<SpawnBounds>();

        var mapBox = new GameObject("MapBox", parent);
        mapBox.Transform.Position = bounds.Center;
        mapBox.Transform.LocalScale = bounds.Size;
        mapBox.AddComponent<MapBox>().drawPicture = () => MapPicture.Draw(world);
    }

    /// <summary>Invisible walls just outside the terrain so nothing walks off the map.</summary>
    private static void BuildEdgeWalls(WorldData world, Transform parent)
    {
        var edge = new GameObject("WorldEdge", parent);
        float half = world.Size * 0.5f;
        Vector3 middle = world.Origin + new Vector3(half, 0f, half);
        float height = world.Heights.MaxHeight - world.Heights.MinHeight + 100f;
        float y = world.Heights.MinHeight + (height * 0.5f) - 20f;
        for (int i = 0; i < 4; i++)
        {
            bool isAlongX = i < 2;
            float sign = i % 2 == 0 ? -1f : 1f;
            var wall = new GameObject("Wall_" + i, edge.Transform);
            wall.Transform.Position = middle + (isAlongX ? new Vector3(0f, y, sign * (half + 1f)) : new Vector3(sign * (half + 1f), y, 0f));
            BoxCollider box = wall.AddComponent<BoxCollider>();
            box.Size = isAlongX ? new Vector3(world.Size + 4f, height, 2f) : new Vector3(2f, height, world.Size + 4f);
        }
    }
}
