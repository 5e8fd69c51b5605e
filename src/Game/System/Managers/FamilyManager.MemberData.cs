namespace Howlwood.Game;

/// <summary>A family member's saved record.</summary>
public partial class FamilyManager
{
    /// <summary>The saved record of one family member; the seven stored fields are saved whole, by these names.</summary>
    public sealed class FamilyMemberData : ISkinOwner
    {
        public FamilyMemberScheme.Id schemeId;
        public Gender gender;

        /// <summary>Gathered within the current stage; 0 after every stage-up and always for adults.</summary>
        public float experience;

        public string skinId = string.Empty;

        /// <summary>
        /// The skin the record names. An empty id takes the default skin's on the first read; an id
        /// that names no skin (a damaged save) reads as the default skin too, so every member wears one.
        /// </summary>
        public Skin? CurSkin
        {
            get
            {
                SkinManager? skins = SkinManager.InstanceOrNull;
                if (skins == null)
                {
                    return null;
                }

                if (skinId.Length == 0 && skins.DefaultSkin != null)
                {
                    skinId = skins.DefaultSkin.Id;
                }

                return skins.Find(skinId) ?? skins.DefaultSkin;
            }

            set
            {
                if (value != null)
                {
                    skinId = value.Id;
                }
            }
        }

        // Named as the save stores them.
        public string _previousDemand = string.Empty;
        public string _currentDemand = string.Empty;

        public bool HasMinibossDemand { get; set; }

        public bool IsAdult => FamilyMemberScheme.IsAdultId(schemeId);

        public FamilyMemberScheme? Scheme => InstanceOrNull?.GetScheme(schemeId);

        /// <summary>The scheme of the next stage; the own one at the last stage.</summary>
        public FamilyMemberScheme? NextStageScheme
        {
            get
            {
                FamilyManager? family = InstanceOrNull;
                if (family == null)
                {
                    return null;
                }

                return schemeId < FamilyMemberScheme.Id.Spouse ? family.GetScheme(schemeId + 1) ?? Scheme : Scheme;
            }
        }

        /// <summary>The stage's scale, for a growing child moved toward the next stage's by its progress.</summary>
        public float ScaleMult
        {
            get
            {
                FamilyMemberScheme? scheme = Scheme;
                if (scheme == null)
                {
                    return 1f;
                }

                if (IsAdult || !(scheme.stageUpExperience > 0f))
                {
                    return scheme.scale;
                }

                float next = NextStageScheme?.scale ?? scheme.scale;
                float progress = Math.Clamp(experience / scheme.stageUpExperience, 0f, 1f);
                return scheme.scale + ((next - scheme.scale) * progress);
            }
        }

        public float CurAttackPower => Scheme?.AttackPower ?? 0f;

        public FighterArchetype? FighterArchetype => Scheme?.FighterArchetype;

        public bool HasDemand => !string.IsNullOrEmpty(_currentDemand);

        public string PreviousDemand => _previousDemand;

        /// <summary>Writing keeps the old demand as the previous one and notes whether the new one is a miniboss archetype.</summary>
        public string CurDemand
        {
            get => _currentDemand;
            set
            {
                _previousDemand = _currentDemand;
                _currentDemand = value ?? string.Empty;
                HasMinibossDemand = false;
                EnemyManager? enemies = Manager<EnemyManager>.InstanceOrNull;
                if (enemies == null || string.IsNullOrEmpty(_currentDemand))
                {
                    return;
                }

                foreach (KeyValuePair<FighterArchetype, EnemyRank> entry in enemies.ArchetypeToRank)
                {
                    if (entry.Value == EnemyRank.MiniBoss && entry.Key.Id == _currentDemand)
                    {
                        HasMinibossDemand = true;
                    }
                }
            }
        }

        internal bool IsGrowing
            => schemeId == FamilyMemberScheme.Id.ChildStartStage || schemeId == FamilyMemberScheme.Id.ChildMidStage;
    }
}
