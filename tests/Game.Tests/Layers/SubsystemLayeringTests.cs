/*
 * Keeps the game's namespaces in their layer order by reading the compiled assembly instead of its
 * source. References.Of walks the assembly's metadata and returns pairs of full type names, the
 * naming type and the named one; its Names class turns signatures and tokens into those names, and
 * Tokens finds the tokens inside method bodies. The layering test ranks both ends of a pair by
 * namespace and holds upward pairs against the Allowed table, which must neither miss a pair nor
 * keep one that is gone. A second test checks the reader itself on known pairs. The result is
 * cached by path, so both tests share one read.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;
using Xunit;

namespace Caprivolt.Game.Tests.Layers;

/// <summary>
/// The game's subsystems stand in layers: core, board, level screen, menu, rewards and store, social,
/// tools. A type of a lower one never names a type of a higher one: not in a base type, a field, a
/// signature, a local, nor in a method body's calls, casts and constructions. The composition root
/// (hosting) may name them all; only the tools, which build whole games, name it.
/// </summary>
public sealed class SubsystemLayeringTests
{
    /// <summary>
    /// The order is the rule: Rank turns an index into index + 1, so the core is 1, the board 2 and
    /// the tools 7. Moving an entry changes which references count as upward.
    /// </summary>
    private static readonly string[] Layers =
    {
        "Caprivolt.Game.Core", "Caprivolt.Game.Board", "Caprivolt.Game.LevelScreen", "Caprivolt.Game.Menu",
        "Caprivolt.Game.RewardsStore", "Caprivolt.Game.Social", "Caprivolt.Game.DevTools",
    };

    /// <summary>
    /// Kept out of Layers because the root is treated apart: as the naming type it is skipped, and
    /// as the named type it ranks 7, level with the tools. A core type that names it is therefore
    /// reported, 1 against 7.
    /// </summary>
    private const string Hosting = "Caprivolt.Game.Hosting";

    /// <summary>
    /// The references the game's design makes upwards, each with its reason: the naming type, the
    /// types it names (both under Caprivolt.Game), why.
    /// </summary>
    private static readonly (string from, string to, string why)[] Allowed =
    {
        ("Board.GameScript", "LevelScreen.LowerHUD LevelScreen.TopDisplay LevelScreen.UpperHUD LevelScreen.UpperHUDVillain",
            "the level controller holds the level's two displays and drives them: moves, score, objectives, powerups, interactivity"),
        ("Board.HeroSuperpowers", "LevelScreen.LowerHUD LevelScreen.TopDisplay", "a superpower lifts the displays over the board and puts them back"),
        ("Board.ObjectivesManager", "LevelScreen.ObjectiveHUD", "the objectives share the top display's counters and light them when a batch of souls arrives"),
        ("Board.GameScript", "RewardsStore.PlayerTasksManager", "the board reports pieces, boosters, combinations and powerups to the daily tasks"),
        ("Board.HeroSuperpowers", "RewardsStore.PlayerTasksManager", "each superpower counts for the daily tasks"),
        ("Board.PiecesDestroyManager", "RewardsStore.PlayerTasksManager", "each fired booster and combination counts for the daily tasks"),
        ("Board.LevelReports", "RewardsStore.PlayerTasksManager", "a won or lost level is reported to the daily tasks"),
        ("Core.CallbackManager", "Board.DynamicDifficultyManager RewardsStore.ChestManager RewardsStore.DailyRewardManager RewardsStore.IAPManager RewardsStore.LevelChestManager RewardsStore.LevelChestReward RewardsStore.PlayerTasksManager RewardsStore.StarChestManager RewardsStore.StarChestReward RewardsStore.SuperRouletteManager Social.TeamsManager",
            "the start-up gate waits for each service manager in its turn and hands each the login state"),
        ("Core.LoginManager", "RewardsStore.DailyRewardManager RewardsStore.LevelChestManager RewardsStore.PlayerTasksManager RewardsStore.StarChestManager Social.TeamsManager",
            "a sign-in change waits until the managers that hold the player's rewards and team are ready"),
        ("Core.GameLoadManager", "Board.GameScript LevelScreen.BattleScreenTransition LevelScreen.FirstIntroScene LevelScreen.GameScreenTransitions Menu.MainMenuScreen",
            "the scene switcher plays the entry transitions, starts the level through its controller and opens the menu through its instance"),
        ("Core.LevelChoice", "Board.LevelLoadParams", "the scene switcher's choice of level, battle and episode reads the level parameters"),
        ("Core.LocaleFileDownloader", "DevTools.ImportFolders DevTools.ImportSettings DevTools.SheetImportTool DevTools.TextSheetsDownloader",
            "in developer builds the texts are fetched from the sheets through the import tool's downloader"),
        ("Core.PlayerDataManager", "Board.DynamicDifficultyManager RewardsStore.ChestReward RewardsStore.IAPProductPrizesGO RewardsStore.PrizeBundle RewardsStore.RewardedAdsManager RewardsStore.SmartIAPManager RewardsStore.SuperRouletteManager RewardsStore.TaskRewards",
            "the player record's manager is the one owner of the player's state: prizes, purchases, videos and the difficulty's result go through it"),
        ("Core.RemoteConfigManager", "RewardsStore.SmartIAPManager", "new remote values refresh the offers"),
        ("LevelScreen.LevelEndPopups", "RewardsStore.BuyItemPopup RewardsStore.PlayerTasksManager RewardsStore.StorePopup RewardsStore.StoreScreen",
            "the level's end popups sell moves, lives and boosters through the store and the coin purchase, and report a lost level to the tasks"),
        ("LevelScreen.LevelPopupTemplates", "RewardsStore.BuyItemPopup RewardsStore.StorePopup RewardsStore.StoreScreen RewardsStore.StoreScreenTemplate",
            "the level scene's popup templates include the store and the coin purchase it opens"),
        ("LevelScreen.EndScreenTemplates", "RewardsStore.BuyItemPopup", "the level-failed popup holds the coin purchase of a booster"),
        ("LevelScreen.VideoButton", "RewardsStore.RewardedAdsManager", "the end popups' video buttons play rewarded videos"),
        ("LevelScreen.GameScreenScene", "Menu.EpisodeBackgroundImage", "a level plays over its episode's picture"),
        ("Menu.MainMenuScreen", "RewardsStore.BuyItemPopup RewardsStore.ChestsScreen RewardsStore.DailyRewardHud RewardsStore.DailyTasksMenu RewardsStore.LevelChest RewardsStore.PlayerTasksManager RewardsStore.RewardedAdIcon RewardsStore.RouletteMenuIcons RewardsStore.SmarIAPHud RewardsStore.SmartIAPManager RewardsStore.StarsChest RewardsStore.StoreScreen Social.TeamTab",
            "the menu's tabs and home page hold the store, the chests, the roulettes, the tasks, the offers and the team tab"),
        ("Menu.MenuRewardFlights", "RewardsStore.LevelChest RewardsStore.StarsChest", "the chests idle in step with the menu's counters"),
        ("Menu.HomePage", "RewardsStore.ChestWidgets RewardsStore.RewardedAdIcon RewardsStore.RouletteMenuIcons", "the home page shows the chests, the video icon and the roulettes"),
        ("Menu.MainScreenHudManager", "RewardsStore.SmartIAPTemplates", "the menu's top bar opens the offers"),
        ("Menu.MenuScreenScene", "DevTools.LevelInput RewardsStore.StoreScreenTemplate Social.LeaderboardScreen Social.TeamScreenTemplate",
            "the menu scene is built with its store, leaderboard and team tabs, and the level jump field in developer builds"),
        ("Menu.MenuScreenTutorialManager", "RewardsStore.DailyRewardManager", "the menu tutorials wait for the daily reward"),
        ("Menu.MainSettingsPopup", "Social.FacebookLoginPopup Social.FacebookLogoutPopup", "the settings hold the Facebook sign-in and sign-out"),
        ("Menu.SettingsTemplates", "Social.FacebookLoginPopup Social.FacebookLogoutPopup", "the settings hold the Facebook sign-in and sign-out"),
        ("Menu.PlayScreenBuilder", "Social.FacebookLoginButton Social.FacebookPopupBanner Social.FriendsPanelBuilder", "the pre-level screen shows the friends' results and the Facebook sign-in"),
        ("Menu.UsernameSettingsPopup", "Social.CurseWordsManager", "user names pass the word filter"),
    };

    /// <summary>
    /// Gives the layer's number, or 0 for a namespace outside the layers, which the test then
    /// leaves out of the comparison.
    /// </summary>
    private static int Rank(string ns)
    {
        if (ns == Hosting) return Layers.Length;
        // A namespace below a layer takes that layer's rank. The added dot keeps a longer name
        // apart: "Caprivolt.Game.Board.X" ranks 2, while "Caprivolt.Game.Boards" does not match
        // the board.
        for (int i = 0; i < Layers.Length; i++)
            if (ns == Layers[i] || ns.StartsWith(Layers[i] + ".", StringComparison.Ordinal)) return i + 1;
        return 0;
    }

    [Fact]
    public void No_subsystem_names_a_type_of_a_higher_one()
    {
        // Reads the assembly that holds GameScript from its file on disk, so it checks what was
        // compiled. Types living in another assembly do not appear in the pairs.
        var found = References.Of(typeof(GameScript).Assembly.Location);
        // Expands the table into single pairs: an entry with four names after its naming type
        // becomes four. The names are split at single spaces, so a doubled space would give a pair
        // ending in "Caprivolt.Game." that is never found and fails as stale. The reason text is
        // for readers and takes no part in the check.
        var allowed = Allowed
            .SelectMany(a => a.to.Split(' ').Select(to => ("Caprivolt.Game." + a.from, "Caprivolt.Game." + to)))
            .ToHashSet();
        var wrong = new List<string>();
        // Remembers which allowed pairs were met as upward references, for the stale check at the
        // end.
        var used = new HashSet<(string, string)>();
        foreach (var (from, to) in found)
        {
            int f = Rank(Namespace(from)), t = Rank(Namespace(to));
            // Rank 0 on either side means there is no order to compare, and the root may name
            // whatever it composes.
            if (f == 0 || t == 0 || Namespace(from) == Hosting) continue;
            // The tools stand level with the composition root: they build whole games through it.
            if (t == Layers.Length && f == Layers.Length - 1) continue;
            // Naming a type of the same or a lower layer is fine: the level screen (3) may name
            // the board (2). The tools and the root both have 7, so the tools pass here when they
            // name the root.
            if (t <= f) continue;
            // The match is on the exact pair of types, so a permission for one type does not cover
            // its neighbours in the same namespace.
            if (allowed.Contains((from, to))) used.Add((from, to));
            else wrong.Add($"{from} -> {to}");
        }
        // A hash set promises no order, so the list is sorted to make the failure message read the
        // same from run to run.
        wrong.Sort(StringComparer.Ordinal);
        Assert.True(wrong.Count == 0, "lower subsystems name higher ones:\n" + string.Join("\n", wrong));
        // An entry is stale when its reference is gone, and also when it no longer points upwards,
        // because such pairs leave the loop before they are marked as used. This keeps the table
        // from permitting more than the game needs. It is reached only once no wrong pair is left.
        var stale = allowed.Where(a => !used.Contains(a)).Select(a => $"{a.Item1} -> {a.Item2}").ToList();
        Assert.True(stale.Count == 0, "allowed references no longer made:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// The layering test is only as good as its reader: a kind of reference that went unseen would
    /// let upward names through. These pairs are known to exist, so losing one shows that the
    /// reader has gone blind somewhere.
    /// </summary>
    [Fact]
    public void The_reader_sees_fields_signatures_bodies_and_closures()
    {
        // The level controller names the level screen's displays in its fields, and the level screen
        // names the controller inside lambdas that compile to nested types.
        var found = References.Of(typeof(GameScript).Assembly.Location);
        // FullName of a plain top-level type has the same "namespace.name" form that Names.Outer
        // builds, so the two can be compared directly.
        Assert.Contains(found, r => r.from == typeof(GameScript).FullName && r.to == typeof(LowerHUD).FullName);
        Assert.Contains(found, r => r.from == typeof(LevelEndPopups).FullName && r.to == typeof(GameStateManager).FullName);
        Assert.Contains(found, r => r.from == typeof(LevelEndPopups).FullName && r.to == typeof(GameScript).FullName);
    }

    private static string Namespace(string fullName)
    {
        // The last dot parts namespace and type, which works because nested types were already
        // folded into their outermost one. "Caprivolt.Game.Board.GameScript" gives
        // "Caprivolt.Game.Board"; a name without a dot gives "", which ranks 0.
        int i = fullName.LastIndexOf('.');
        return i < 0 ? "" : fullName[..i];
    }

    /// <summary>Every (type, named type) pair of one assembly's own types, nested and compiler-made types counted as their outermost type.</summary>
    private static class References
    {
        /// <summary>
        /// Maps an instruction's code to the kind of operand that follows it, taken from the
        /// runtime's own table by reflection. Two-byte codes are negative as a short: ceq, 0xFE01,
        /// has the key -511, and Tokens must build its keys the same way.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// Holds finished results by path and is touched only under its own lock. Callers receive
        /// the cached set itself, so they must not change it.
        /// </summary>
        private static readonly Dictionary<string, HashSet<(string, string)>> Cache = new();

        public static HashSet<(string from, string to)> Of(string path)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(path, out var done)) return done;
                // Disposing the reader also closes the file stream. The metadata reader and the
                // method bodies look into its memory, so everything is decoded to strings before
                // this scope ends.
                using var pe = new PEReader(File.OpenRead(path));
                var md = pe.GetMetadataReader();
                var result = new HashSet<(string, string)>();
                var provider = new Names(md);
                // The table lists nested types as entries of their own, closures and state
                // machines among them, so no recursion is needed. Each is booked under its
                // outermost type.
                foreach (var h in md.TypeDefinitions)
                {
                    var td = md.GetTypeDefinition(h);
                    string from = provider.Outer(h);
                    void Add(IEnumerable<string> names)
                    {
                        // A type that names itself or its own nested types is no reference between
                        // types and is dropped; repeats collapse in the set.
                        foreach (var n in names)
                            if (n != from) result.Add((from, n));
                    }
                    // Interfaces have no base type, and the handle is nil for them.
                    if (!td.BaseType.IsNil) Add(provider.Of(td.BaseType));
                    foreach (var i in td.GetInterfaceImplementations()) Add(provider.Of(md.GetInterfaceImplementation(i).Interface));
                    foreach (var f in td.GetFields()) Add(md.GetFieldDefinition(f).DecodeSignature(provider, null));
                    foreach (var p in td.GetProperties())
                    {
                        // The signature of an indexer also has parameters, which is why they are
                        // read along with the property's type.
                        var sig = md.GetPropertyDefinition(p).DecodeSignature(provider, null);
                        Add(sig.ReturnType);
                        foreach (var a in sig.ParameterTypes) Add(a);
                    }
                    foreach (var m in td.GetMethods())
                    {
                        var method = md.GetMethodDefinition(m);
                        var sig = method.DecodeSignature(provider, null);
                        Add(sig.ReturnType);
                        foreach (var a in sig.ParameterTypes) Add(a);
                        // An address of 0 means there is no IL body, as with abstract and
                        // interface methods. Their signatures have been counted by now.
                        if (method.RelativeVirtualAddress == 0) continue;
                        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                        // The handle is nil when a method declares no locals.
                        if (!body.LocalSignature.IsNil)
                            foreach (var l in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null)) Add(l);
                        // The body's tokens bring in what no signature shows, such as calls, field
                        // accesses, casts and constructions.
                        foreach (var token in Tokens(body.GetILReader())) Add(provider.OfToken(token));
                    }
                }
                // Stored only after the whole assembly has been read, so a failure halfway leaves
                // no partial set for the next caller.
                Cache[path] = result;
                return result;
            }
        }

        /// <summary>The metadata tokens of a method body's instructions.</summary>
        private static IEnumerable<int> Tokens(BlobReader il)
        {
            // Walks the instructions one by one. The operand of each has to be stepped over by its
            // exact size, or the next read would take operand bytes for an instruction and
            // everything after it would be wrong.
            var tokens = new List<int>();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE announces a two-byte code. initobj, bytes FE 15, becomes 0xFE15 and as a
                // short -491, the key Operands holds for it.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // An unknown code throws here instead of letting the walk run on out of step.
                // Instructions without an operand match no case and move nothing.
                switch (Operands[code])
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        tokens.Add(il.ReadInt32());
                        break;
                    case OperandType.InlineSwitch:
                        // A switch carries a count and then that many four-byte targets. With
                        // three targets the read takes 4 bytes and the skip 12.
                        int n = il.ReadInt32();
                        il.Offset += 4 * n;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineBrTarget:
                    case OperandType.InlineI:
                    case OperandType.InlineSig:
                    case OperandType.InlineString:
                    // Despite its name this is a four-byte float, so it belongs here and not with
                    // the one-byte operands below.
                    case OperandType.ShortInlineR:
                        il.Offset += 4;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                }
            }
            return tokens;
        }

        /// <summary>Decodes signatures into the assembly's own type names they mention.</summary>
        private sealed class Names : ISignatureTypeProvider<ImmutableArray<string>, object?>
        {
            private static readonly ImmutableArray<string> None = ImmutableArray<string>.Empty;
            private readonly MetadataReader md;

            public Names(MetadataReader reader) => md = reader;

            /// <summary>
            /// Climbs from a nested or compiler-made type to the type that encloses it all, so a
            /// lambda's closure class inside LevelEndPopups counts as LevelEndPopups. The namespace
            /// is read after the climb, because metadata leaves it empty on nested types.
            /// </summary>
            public string Outer(TypeDefinitionHandle h)
            {
                var td = md.GetTypeDefinition(h);
                while (!td.GetDeclaringType().IsNil)
                {
                    h = td.GetDeclaringType();
                    td = md.GetTypeDefinition(h);
                }
                var ns = md.GetString(td.Namespace);
                var name = md.GetString(td.Name);
                // Metadata appends the number of type parameters to a generic name; "Pool`1" is
                // cut to "Pool".
                int tick = name.IndexOf('`');
                if (tick >= 0) name = name[..tick];
                return ns.Length == 0 ? name : ns + "." + name;
            }

            /// <summary>
            /// A definition belongs to this assembly and gives its name. A specification, such as a
            /// constructed generic or an array, is decoded through the callbacks below. A reference
            /// to another assembly's type falls to the default and gives nothing.
            /// </summary>
            public ImmutableArray<string> Of(EntityHandle h) => h.Kind switch
            {
                HandleKind.TypeDefinition => ImmutableArray.Create(Outer((TypeDefinitionHandle)h)),
                HandleKind.TypeSpecification => md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null),
                _ => None,
            };

            /// <summary>
            /// Turns an instruction's token into names. A method or field stands for the type that
            /// declares it, so a call counts as naming that type.
            /// </summary>
            public ImmutableArray<string> OfToken(int token)
            {
                var h = MetadataTokens.EntityHandle(token);
                switch (h.Kind)
                {
                    case HandleKind.TypeDefinition:
                    case HandleKind.TypeSpecification:
                        return Of(h);
                    case HandleKind.MethodDefinition:
                        return ImmutableArray.Create(Outer(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()));
                    case HandleKind.FieldDefinition:
                        return ImmutableArray.Create(Outer(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()));
                    case HandleKind.MemberReference:
                        var parent = md.GetMemberReference((MemberReferenceHandle)h).Parent;
                        // A member of a constructed generic has a specification as its parent:
                        // calling Add on a List<LowerHUD> gives LowerHUD, as the list itself is
                        // foreign. Other parents name nothing here.
                        return parent.Kind is HandleKind.TypeDefinition or HandleKind.TypeSpecification ? Of((EntityHandle)parent) : None;
                    case HandleKind.MethodSpecification:
                        var spec = md.GetMethodSpecification((MethodSpecificationHandle)h);
                        // A generic call names the method's declaring type and also its type
                        // arguments. The inner token is a method definition or a member reference,
                        // so this recursion goes one level deep.
                        var all = OfToken(MetadataTokens.GetToken(spec.Method)).ToBuilder();
                        foreach (var a in spec.DecodeSignature(this, null)) all.AddRange(a);
                        return all.ToImmutable();
                    default:
                        return None;
                }
            }

            /// <summary>
            /// From here on are the callbacks the signature decoder calls from the inside out. Each
            /// returns the names found so far: a definition starts with its own, primitives and
            /// foreign types with none, and arrays, references and pointers pass their element's
            /// names on.
            /// </summary>
            public ImmutableArray<string> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => ImmutableArray.Create(Outer(handle));
            public ImmutableArray<string> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
            public ImmutableArray<string> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) => Of(handle);
            public ImmutableArray<string> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
            public ImmutableArray<string> GetSZArrayType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetArrayType(ImmutableArray<string> elementType, ArrayShape shape) => elementType;
            public ImmutableArray<string> GetByReferenceType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetPointerType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetPinnedType(ImmutableArray<string> elementType) => elementType;
            /// <summary>
            /// Joins the generic type's names with those of its arguments: Dictionary&lt;int,
            /// LowerHUD[]&gt; gives just LowerHUD, since the dictionary and int contribute nothing.
            /// </summary>
            public ImmutableArray<string> GetGenericInstantiation(ImmutableArray<string> genericType, ImmutableArray<ImmutableArray<string>> typeArguments)
                => genericType.AddRange(typeArguments.SelectMany(a => a));
            public ImmutableArray<string> GetGenericMethodParameter(object? genericContext, int index) => None;
            public ImmutableArray<string> GetGenericTypeParameter(object? genericContext, int index) => None;
            public ImmutableArray<string> GetFunctionPointerType(MethodSignature<ImmutableArray<string>> signature)
                => signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(a => a));
            /// <summary>
            /// Drops the modifier, a marker type such as the one on init setters, and keeps the
            /// type it decorates.
            /// </summary>
            public ImmutableArray<string> GetModifiedType(ImmutableArray<string> modifier, ImmutableArray<string> unmodifiedType, bool isRequired) => unmodifiedType;
        }
    }
}
