/// <summary>Building a level: reading its object and making its entities.</summary>
public partial class LevelController
{
    public const string ClickableSpaceName = "ClickableSpace";
    public const string DebugNumberName = "number_text";
    /// <summary>
    /// Applied to both sides of the board image by PreferredDeckSize, before the configured limits:
    /// an image of 200 by 100 asks for 120 by 60 in the deck.
    /// </summary>
    private const float DeckScale = 0.6f;

    /// <summary>
    /// Reads the level object and makes its entities. Everything that can refuse the content is
    /// checked before the first entity is made, so a refused level leaves nothing behind.
    /// </summary>
    public void InitLevel(GameEntity levelViewEntity, bool isMergedSections, Action<int> onBuilt)
    {
        LevelLog.Info("InitLevel");
        var desc = Desc;
        var game = C.Game;
        // A challenge gets its difficulty first because desc.Difficulty is read further down, by
        // MoveSomePiecesToEffects and by PlanLines when it picks a variant for a line.
        if (desc.IsChallenge()) desc.SetDifficulty(LevelLogicTools.CalculateDifficultyByBixedPieces(desc));

        var root = levelViewEntity.view.value.GameObject;
        var sectionsCount = LevelLogicTools.ParseLevelObject(root, isMergedSections, desc,
            out var background, out var sections, out var effects, out var lines, out var pieces);
        if (background == null) throw new LevelContentException("the level object has no background");

        // Only V2 levels take abilities and difficulty from their lines. All three calls must come
        // before PlanLines, which chooses each line's variant by the difficulty.
        if (desc.IsV2Level())
        {
            LevelLogicTools.UpdateAbilitySettings(lines, desc);
            LevelLogicTools.UpdateDifficultyFromSettings(lines, desc);
            LevelLogicTools.CalculateDifficultyFromMix(lines, sectionsCount, desc.GetDifficultyMix(), LevelRandom.Shared);
        }
        desc.InitDataFromPrefab(sectionsCount, pieces.Count);
        // PlanLines drops the line of a matched piece, so whatever these three calls settle about
        // earlier matches has to be in place before the plans are made.
        desc.TryResetMatchedPieces(pieces);
        desc.KeepMatchedPiecesOf(pieces);
        desc.SetPrematchedPieces(pieces);
        LevelLogicTools.MoveSomePiecesToEffects(desc.Difficulty, pieces, effects);
        var currentSection = LevelLogicTools.GetCalculatedCurrentSection(desc, pieces, sectionsCount);
        var linePlans = PlanLines(lines, pieces, desc);
        var kept = new List<LevelContentCheck.KeptLine>(linePlans.Count);
        // Lines planned without a variant are left out of the check, so a redundant line or the
        // line of a matched piece is not examined there.
        foreach (var plan in linePlans)
            if (plan.Kept != null) kept.Add(new LevelContentCheck.KeptLine(plan.Line.id, plan.Line.section));
        // The last point at which content may be refused. The exception ends in BuildStep, which
        // hands its message to FailBuild. A new check belongs above this point, since the entities
        // start right below.
        if (LevelContentCheck.FindFault(desc.IsV2Level(), sectionsCount, pieces, kept, root.Transform) is { } fault)
            throw new LevelContentException(fault);

        AddBackground(background);
        foreach (var section in sections) AddSection(section);
        foreach (var effect in effects) AddEffect(effect);
        LevelLog.Info("InitLevel ReplaceLevelSectionIndex " + currentSection);
        game.levelEntity!.ReplaceLevelSectionIndex(currentSection);
        foreach (var plan in linePlans) ApplyLine(plan);
        foreach (var piece in pieces)
        {
            // The hide animation goes on before AddImagePiece runs for the piece. That method then
            // finds a LayerFX with a Hide entry and records the kinds on the entity, and
            // PrepareLevelToFinal later reads them to leave the piece out of the final reveal.
            if (!piece.IsDisabled) continue;
            LevelLog.Info("AddHideAnimation " + piece.Name);
            AddHideAnimation(piece.gameObject);
            piece.gameObject.SetActive(true);
        }

        // The first classic level at difficulty 0 follows the order list stored in its own
        // settings. Every other case is left to the shuffle strategy that LoadLevel chose.
        if (desc.IsClassic() && desc.MenuNumber == 1 && desc.Difficulty == 0)
            ShuffleFirstLevel(pieces, root.GetBundleData(PicturePuzzle.Engine.Bundles.ComponentTypes.LevelSettingsView));
        else
            _shuffleDeckStrategy!.Shuffle(pieces);

        // The pieces become entities 0.1 s after the rest, and onBuilt follows 0.1 s later. These
        // callbacks run after the caller's BuildStep has returned, so its catch no longer covers
        // them: the piece step gets a BuildStep of its own, and the callback SpawnLevel passes as
        // onBuilt wraps itself.
        Tween.Delay(BuildStepDelay, () =>
        {
            if (!IsCurrent) return;
            BuildStep(() =>
            {
                // The progress comes first because TryActivateTutorial passes the matched count
                // set here on to the tutorial view.
                InitProgressContainer(pieces, sectionsCount, out _prematchedPiecesCount);
                TryActivateTutorial();
                for (var i = 0; i < pieces.Count; i++)
                {
                    // The default index is the piece's place in the list as the shuffle left it.
                    // It must be set before InitPairPieces, because AddImagePiece copies it into
                    // the entity.
                    pieces[i].SetDefaultIndex(i);
                    InitPairPieces(pieces[i]);
                }
            });
            // If the step above failed, FailBuild has already unloaded the level, so IsCurrent is
            // false by the time this fires and play does not begin.
            Tween.Delay(BuildStepDelay, () =>
            {
                if (IsCurrent) onBuilt(sectionsCount);
            });
        });
    }

    public void ShuffleFirstLevel(List<PieceInfo> pieces, BundleData? levelSettings)
    {
        // Without level settings the order list is passed as null. The list is ordered before the
        // strategy sees it, so the two calls cannot be swapped.
        LevelLogicTools.OrderFirstLevelPieces(pieces, levelSettings?.Objects("orderList[]"), LevelRandom.Shared);
        _shuffleDeckStrategy!.ShuffleFirstLevel(pieces);
    }

    /// <summary>The level progress on the level entity, made anew; gives the pieces already placed.</summary>
    public virtual void InitProgressContainer(List<PieceInfo> pieces, int sectionsCount, out int matchedCount)
    {
        var counts = new List<int>(sectionsCount);
        for (var s = 0; s < sectionsCount; s++) counts.Add(0);
        matchedCount = 0;
        foreach (var piece in pieces)
        {
            // A piece with a section outside 0 to sectionsCount - 1 is counted nowhere, not even
            // among the matched. With two sections and pieces in sections 0, 0, 1 and 5, the
            // counts are 2 and 1.
            if (piece.sectionIndex < 0 || piece.sectionIndex >= sectionsCount) continue;
            counts[piece.sectionIndex]++;
            if (piece.IsMatched) matchedCount++;
        }
        var level = C.Game.levelEntity!;
        // Progress already on the entity is removed first, so the new counts replace it and are
        // not added beside it.
        if (level.hasLevelProgress) level.RemoveLevelProgress();
        level.AddLevelProgress(Desc, sectionsCount, counts, matchedCount);
    }

    public void InitPairPieces(PieceInfo piece)
    {
        // The deck strategy learns of the piece here, matched or not. Its deck entity is made
        // separately, by AddDeckPiece.
        _deckStrategy!.RegisterDeckPiece(piece);
        AddImagePiece(piece);
    }

    private static GameEntity CreateLevelEntity(IView view)
    {
        var entity = C.Game.CreateEntity();
        // This tag puts the entity in the scope that UnloadLevel, LockEntities and UnlockEntities
        // search. An entity of the level made without it would stay behind after an unload.
        entity.AddContainsIn(containIn);
        entity.AddView(view);
        return entity;
    }

    private static void AddBackground(GameObject background) =>
        CreateLevelEntity(background.GetOrAddComponent<CanvasView>()).isBackground = true;

    private static void AddSection(SectionInfo section)
    {
        LevelLog.Info("section: " + section.Name);
        var entity = CreateLevelEntity(section.gameObject.GetOrAddComponent<SectionView>());
        entity.AddSection(section.sectionIndex);
        // The final section stays inactive during play. Its id is what lets PrepareLevelToFinal
        // pick it out from the other sections and reveal it.
        if (!section.isFinal) return;
        entity.AddId(LevelLogicTools.sectionFinal);
        section.gameObject.SetActive(false);
    }

    private void AddEffect(EffectInfo effect)
    {
        var entity = CreateLevelEntity(effect.gameObject.GetOrAddComponent<CanvasView>());
        entity.AddEffect(effect.Name, effect.sectionIndex, effect.isFinal, effect.mode);
        entity.AddSection(effect.sectionIndex);
        entity.AddLayerId(effect.layerId);
        // Effects start hidden. RevealPassedEffects shows those of earlier sections, and
        // ShowFinalSequence shows all that are left, the final ones included.
        entity.AddHideView(true, true);
        if (!Desc.IsWithForceAnimation() || Desc is not ProgressService.LevelDesc classic) return;
        var settings = classic.Settings.PlayEffectSettings.Find(s => string.Equals(s.Name, effect.Name, StringComparison.Ordinal));
        if (settings == null) return;
        // An effect turned from a piece needs a positive LayerId in its settings to depend on a
        // piece. An effect of another mode gets the settings even with LayerId 0.
        if (effect.mode != EEffectModeInfo.TurnedFromPiece || settings.LayerId > 0) entity.AddPieceDepends(settings);
    }

    /// <summary>
    /// Carries the decision from PlanLines to ApplyLine. A null Kept goes with Slot -1 and means
    /// the line gets no entity.
    /// </summary>
    private sealed record LinePlan(LineInfo Line, GameObject? Kept, int Slot);

    /// <summary>Decides each line's kept variant without touching the objects; a line that cannot be shown refuses the level.</summary>
    private static List<LinePlan> PlanLines(List<LineInfo> lines, List<PieceInfo> pieces, ProgressService.BaseLevelDesc desc)
    {
        var plans = new List<LinePlan>(lines.Count);
        var isV2 = desc.IsV2Level();
        foreach (var line in lines)
        {
            // Levels that are not V2 keep the first variant at slot 0, without looking for a piece
            // that belongs to the line.
            if (!isV2)
            {
                plans.Add(new LinePlan(line, line.gameObjects[0], 0));
                continue;
            }
            // A line belongs to the piece whose layerId equals the line's id. A V2 line without
            // such a piece is dropped with a warning and does not refuse the level.
            var piece = pieces.Find(p => p.layerId == line.id);
            if (piece == null)
            {
                LevelLog.Warning(string.Format("line {0} section:{1} is redundant for difficulty:{2}", line.id, line.section, desc.Difficulty));
                plans.Add(new LinePlan(line, null, -1));
                continue;
            }
            if (piece.IsMatched)
            {
                plans.Add(new LinePlan(line, null, -1));
                continue;
            }
            var kept = line.GetObjectAvailableDifficulty(desc.Difficulty, out var slot);
            if (kept == null) throw new LevelContentException(string.Format("line {0} not found for difficulty:{1}", line.id, desc.Difficulty));
            // The slot is written to the piece as well, because AddDeckPiece later stores
            // LineFinalDifficulty in the deck entry.
            piece.SetLineFinalDifficulty(slot);
            plans.Add(new LinePlan(line, kept, slot));
        }
        return plans;
    }

    private void ApplyLine(LinePlan plan)
    {
        var line = plan.Line;
        // The layer component and the image's material are taken off each variant before the
        // unused ones are destroyed, so the kept variant is stripped too.
        foreach (var variant in line.GetAllObjects())
        {
            if (variant.GetComponent<LayeredImageLayer>() is not { } layer) continue;
            if (variant.GetComponent<Image>() is { } image) image.Material = null;
            GameObject.Destroy(layer);
        }
        foreach (var other in line.GetOtherObjects(plan.Kept)) other.Destroy();
        if (plan.Kept == null) return;

        line.SetFinalDifficulty(plan.Slot);
        var kept = plan.Kept;
        var entity = CreateLevelEntity(kept.GetOrAddComponent<CanvasView>());
        kept.GetOrAddComponent<ShowHideLineView>();
        entity.AddLine(line.section);
        entity.AddLayerId(line.id);
        entity.AddSection(line.section);
        entity.AddSectionFromPrefab(line.sectionFromPrefab);
        entity.AddDifficulty(plan.Slot);
        entity.AddHideView(true, true);
        if (line.IsAbilityXRay) entity.AddLineAbility(ELineAbilityType.XRay);
    }

    /// <summary>Disabled pieces vanish with their layer's hide animation when the layers play.</summary>
    public static void AddHideAnimation(GameObject obj)
    {
        var fx = obj.GetComponent<LayerFX>() ?? obj.AddComponent<LayerFX>();
        // A layer that already hides keeps its single Hide entry, so calling this twice for the
        // same object adds nothing.
        if (fx.IsContains(EAnimationFX.Hide)) return;
        var hide = AnimationFX.CreateHide();
        hide.SetFx(fx);
        fx.Animations.Add(hide);
    }

    /// <summary>The board piece: the place in the picture its deck piece fills.</summary>
    public GameEntity AddImagePiece(PieceInfo piece)
    {
        var view = piece.gameObject.GetOrAddComponent<PieceView>();
        var entity = CreateLevelEntity(view);
        var position = piece.transform.Position;
        entity.AddPiece(piece.sectionIndex, piece.DefaultIndex);
        entity.AddPosition(position);
        entity.AddSizeDelta(piece.transform.Rect.Size);
        entity.AddSection(piece.sectionIndex);
        entity.AddDifficulty(piece.difficulty);
        entity.AddLayerId(piece.layerId);
        // In a completed level each piece counts as matched, whatever its own flag says, so the
        // picture opens whole.
        var matched = piece.IsMatched || Desc.IsCompleted;
        if (matched) entity.AddMatched(new Vector2(position.X, position.Y), true);
        if (piece.gameObject.GetComponent<LayerFX>() is { } fx && fx.GetAnimationEnumList() is { Count: > 0 } kinds)
            entity.AddEffectViewHandler(kinds);
        // The LayerId must also be above 0, so a piece on layer 0 gets no dependency even when a
        // settings entry with LayerId 0 is found.
        if (Desc.IsWithForceAnimation() && Desc is ProgressService.LevelDesc classic
            && classic.Settings.PlayEffectSettings.Find(s => s.LayerId == piece.layerId) is { LayerId: > 0 } depends)
            entity.AddPieceDepends(depends);
        // An unmatched piece starts hidden and a matched one visible, the opposite of matched.
        entity.AddHideView(!matched, true);
        return entity;
    }

    /// <summary>The deck entry of a dealt piece, on the copy the deck strategy made of it.</summary>
    public void AddDeckPiece(PieceInfo piece, GameObject deckCopy)
    {
        var image = deckCopy.GetComponent<Image>();
        // Each deck piece gets its own copy of the configured material, so a change to one does
        // not show on the others.
        if (image != null && C.Config.levelConfig._deckPieceMaterial is { } material) image.Material = material.Copy();
        var entity = CreateLevelEntity(deckCopy.GetOrAddComponent<CanvasView>());
        entity.AddSection(piece.sectionIndex);
        entity.isInputHandler = true;
        entity.isSelectable = true;
        entity.AddDraggable(_screenView!.LevelContainer);

        var strategy = _deckStrategy!;
        // The offset is calculated from the index, so the index comes first. The strategy hears of
        // the spawned piece only further down, once the entity has its deck components.
        var index = strategy.CalculatePrefferedDeckIndex(piece);
        var offset = strategy.CalculatePrefferedDeckOffset(index);
        entity.AddScrollIndexPreffered(index);
        var numberRect = AddScrollItem(entity, piece, deckCopy, image, offset);
        // The number hangs on the clickable space, which has the size of the slot, so its place
        // does not depend on the shape of the image.
        if (C.Services.ProgressService.Entities.TestEnableNumbersForPiecesEnt.toggle.value)
            AddDebugPieceNumber(numberRect, piece.layerId);

        if (image?.Sprite != null) entity.AddImage(image.Sprite);
        entity.isShowInScroll = true;
        // PrepareLevelToFinal passes this name to Desc.SetMatchedPiece, so it has to be the one
        // that identifies the piece in the saved level.
        entity.AddDeckPiece(piece.sectionIndex, DeckPieceName(piece), piece.DefaultIndex, 0, piece.LineFinalDifficulty);
        entity.AddDifficulty(piece.difficulty);
        entity.AddLayerId(piece.layerId);
        strategy.OnSpawnedDeckPiece();
        if (deckCopy.GetComponent<LayeredImageLayer>() is { } layer) GameObject.Destroy(layer);
    }

    /// <summary>
    /// The name a match saves and a restart compares: the piece object's own name, as written.
    /// Cutting it from the copy's name would keep the blank before " (Clone)" and never match again.
    /// </summary>
    public static string DeckPieceName(PieceInfo piece) => piece.Name;

    /// <summary>Adds the deck's scroll item; gives the rectangle that holds the debug number.</summary>
    public static RectTransform AddScrollItem(GameEntity entity, PieceInfo piece, GameObject deckCopy, Image? image, Vector2 animationOffset)
    {
        var config = C.Config.gameScrollConfig;
        // A copy without an image is measured by its own rectangle.
        var imageRect = image?.Transform ?? deckCopy.Transform;
        var size = PreferredDeckSize(imageRect.Rect.Size, config);
        // The whole slot takes the press: a long thin piece (a line of surf, a rope) fitted into its slot
        // would otherwise leave a hairline to hit, and a small one a dot.
        var space = new GameObject(ClickableSpaceName);
        space.Transform.SetParent(deckCopy.Transform, false);
        space.Transform.AnchorMin = space.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        space.Transform.SizeDelta = config.itemSize;
        space.Transform.AnchoredPosition = Vector2.Zero;
        // The image is fully transparent and there only to be hit: without a raycast target the
        // empty area would take no press.
        space.AddComponent(new Image { Color = new Color(1, 1, 1, 0), RaycastTarget = true });
        // scrollName is also the name CreateDeckScroll gives the scroll entity, and that ties the
        // item to the deck.
        entity.AddScrollItem(scrollName, piece.DefaultIndex, size, animationOffset);
        return space.Transform;
    }

    /// <summary>0.6 of the image; the item size when that is too big; else at least the minimum.</summary>
    public static Vector2 PreferredDeckSize(Vector2 imageSize, ScriptableGameConfig.ScrollConfig config)
    {
        // One side over the limit is enough for the full item size, but both must be too small for
        // the minimum. With limits of 200 by 200 and 80 by 80, an image of 400 by 100 gives 200 by
        // 200, 100 by 100 gives 80 by 80, and 100 by 300 stays 60 by 180.
        var width = imageSize.X * DeckScale;
        if (width > config.itemSize.X) return config.itemSize;
        var height = imageSize.Y * DeckScale;
        if (height > config.itemSize.Y) return config.itemSize;
        if (width < config.minimumItemSize.X && height < config.minimumItemSize.Y) return config.minimumItemSize;
        return new Vector2(width, height);
    }

    public static void AddDebugPieceNumber(RectTransform rect, int number)
    {
        var label = new GameObject(DebugNumberName);
        label.Transform.SetParent(rect, false);
        label.Transform.AnchorMin = label.Transform.AnchorMax = new Vector2(0.5f, 0);
        label.Transform.AnchoredPosition = Vector2.Zero;
        label.AddComponent(new Label { Text = number.ToString(), FontSize = 50, Color = new Color(0, 0, 0, 1), RichText = true, Alignment = TextAlign.Centre });
    }
}
