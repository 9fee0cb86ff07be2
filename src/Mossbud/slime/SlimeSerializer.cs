/*
 * Turns a SlimeData into a graph of NRBF nodes and back. Writing runs from ToStream through
 * ToGraph to a GraphBuilder, which adds members with their declared types; reading runs from
 * FromGraph to a GraphReader, which picks the field for each member by its name. Both keep a
 * dictionary keyed by object identity, so a material or byte array used in several places stays
 * one object. Each call makes its own builder or reader, so that state lasts for one record. A new
 * field needs an entry in both halves, under the same name and type. SlimeLimits and SlimeNames
 * are not called here.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime.Nrbf;

namespace Mossbud.Slime;

/// <summary>
/// Maps slime records to and from the object graph of a .slm stream. Reading goes through a fixed
/// whitelist: only the slime classes, their value records and enumerations, the engine's light type
/// and the two list types are accepted, each at the members where it belongs, with the member types
/// the format declares. Unknown members are skipped; anything else unexpected is an error.
/// </summary>
public static class SlimeSerializer
{
    /// <summary>
    /// These names go into the nodes as they stand and are part of the file format, so changing one
    /// changes what is written. On reading, libraries are compared through SimpleLibraryName and
    /// list types through NormalizeTypeName, not as raw text.
    /// </summary>
    public const string OWN_LIBRARY = "Assembly-Vintrel, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ENGINE_LIBRARY = "Quarrow.CoreModule, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// The name follows the .NET form for a generic type: the list, the number of its type
    /// arguments, then the element type with its library in double brackets. A list node itself is
    /// made with a null library.
    /// </summary>
    public const string DECO_LIST = "System.Collections.Generic.List`1[[DecoElementData, " + OWN_LIBRARY + "]]";
    public const string STRING_LIST = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    /// <summary>
    /// The one type here that belongs to ENGINE_LIBRARY, so it needs its own path through EnumValue
    /// and ClassOf, with own set to false.
    /// </summary>
    public const string LIGHT_TYPE = "Quarrow.LightType";

    /// <summary>
    /// Prepared once for IsOwn, ClassOf and the two list readers, so that the expected side is not
    /// worked out again for each node they test.
    /// </summary>
    static readonly string OwnSimple = NrbfNames.SimpleLibraryName(OWN_LIBRARY);
    static readonly string EngineSimple = NrbfNames.SimpleLibraryName(ENGINE_LIBRARY);
    static readonly string DecoListNorm = NrbfNames.NormalizeTypeName(DECO_LIST);
    static readonly string StringListNorm = NrbfNames.NormalizeTypeName(STRING_LIST);

    /// <summary>
    /// Shared by both halves: the builder declares members with these types and Expect tests
    /// against them, so writing and reading stay in step.
    /// </summary>
    static readonly MemberType TBool = MemberType.Prim(PrimitiveType.Boolean);
    static readonly MemberType TInt = MemberType.Prim(PrimitiveType.Int32);
    static readonly MemberType TFloat = MemberType.Prim(PrimitiveType.Single);
    static readonly MemberType TBytes = MemberType.PrimArray(PrimitiveType.Byte);
    static readonly MemberType TStr = MemberType.String;
    /// <summary>
    /// Array types are declared this way too, with the brackets as part of the class name, as in
    /// "MaterialData[]".
    /// </summary>
    static MemberType Own(string cls) => MemberType.Class(cls, OWN_LIBRARY);

    // ---------------------------------------------------------------- writing

    /// <summary>The stream's object graph for a record; shared objects stay shared.</summary>
    public static NrbfClass ToGraph(SlimeData d) => new GraphBuilder().Slime(d);

    public static byte[] ToStream(SlimeData d, NrbfWriterOptions? options = null) => NrbfWriter.Write(ToGraph(d), options);

    /// <summary>
    /// Builds the nodes of one record. Apart from the root, objects of reference types give null
    /// for null and otherwise go through Once, while value records and enumerations get a fresh
    /// node on each call.
    /// </summary>
    sealed class GraphBuilder
    {
        /// <summary>
        /// Keys are compared by reference, not by content: one material used by two decorations
        /// gives one node, while two materials with equal values give two.
        /// </summary>
        readonly Dictionary<object, NrbfObject> made = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Returns the node already made for this object, or makes and remembers it. The node is
        /// stored only after make returns, which is enough because the record classes handled here
        /// hold no reference back to an owner; a class that did would recurse without end. The cast
        /// holds as long as an object is always passed with the same node type.
        /// </summary>
        T Once<T>(object key, Func<T> make) where T : NrbfObject
        {
            if (made.TryGetValue(key, out var o)) return (T)o;
            var n = make();
            made[key] = n;
            return n;
        }

        NrbfPrimitiveArray? Bytes(byte[]? b) => b is null ? null : Once(b, () => new NrbfPrimitiveArray(b));

        /// <summary>
        /// The third constructor argument is true for value records and enumerations and left out
        /// for the other classes. The member names must match those that the reader hands to
        /// Floats.
        /// </summary>
        static NrbfClass Color(SerializableColor c) => new NrbfClass(nameof(SerializableColor), OWN_LIBRARY, true)
            .Add("r", TFloat, c.r).Add("g", TFloat, c.g).Add("b", TFloat, c.b).Add("a", TFloat, c.a);

        static NrbfClass Vec(SerializableVector3 v) => new NrbfClass(nameof(SerializableVector3), OWN_LIBRARY, true)
            .Add("x", TFloat, v.x).Add("y", TFloat, v.y).Add("z", TFloat, v.z);

        static NrbfClass Quat(SerializableQuaternion q) => new NrbfClass(nameof(SerializableQuaternion), OWN_LIBRARY, true)
            .Add("x", TFloat, q.x).Add("y", TFloat, q.y).Add("z", TFloat, q.z).Add("w", TFloat, q.w);

        /// <summary>
        /// An enumeration is a class node with the single member value__, the name .NET gives to
        /// the field behind an enum. Only the number is stored, so renumbering an enum changes the
        /// meaning of files already saved.
        /// </summary>
        static NrbfClass Enum(string cls, string lib, int value) => new NrbfClass(cls, lib, true).Add("value__", TInt, value);

        NrbfClass? Audio(AudioSourceData? a) => a is null ? null : Once(a, () => new NrbfClass(nameof(AudioSourceData), OWN_LIBRARY)
            .Add("clipName", TStr, a.clipName).Add("pitch", TFloat, a.pitch).Add("volume", TFloat, a.volume)
            .Add("version", TBytes, Bytes(a.version)));

        /// <summary>
        /// The light type is wrapped twice: the member is declared with the engine's library, and
        /// the enumeration node names that library again. The reader tests both.
        /// </summary>
        NrbfClass? Light(LightData? l) => l is null ? null : Once(l, () => new NrbfClass(nameof(LightData), OWN_LIBRARY)
            .Add("isActive", TBool, l.isActive)
            .Add("lightType", MemberType.Class(LIGHT_TYPE, ENGINE_LIBRARY), Enum(LIGHT_TYPE, ENGINE_LIBRARY, (int)l.lightType))
            .Add("lightIntensity", TFloat, l.lightIntensity)
            .Add("lightColor", Own(nameof(SerializableColor)), Color(l.lightColor))
            .Add("lightLocalPos", Own(nameof(SerializableVector3)), Vec(l.lightLocalPos))
            .Add("lightLocalRotation", Own(nameof(SerializableQuaternion)), Quat(l.lightLocalRotation))
            .Add("version", TBytes, Bytes(l.version)));

        /// <summary>
        /// The picture goes through Bytes and so through Once: two materials holding the same array
        /// share one byte node. Equal pictures in separate arrays are not merged.
        /// </summary>
        NrbfClass? Material(MaterialData? m) => m is null ? null : Once(m, () => new NrbfClass(nameof(MaterialData), OWN_LIBRARY)
            .Add("name", TStr, m.name)
            .Add("color", Own(nameof(SerializableColor)), Color(m.color))
            .Add("mainTx", TStr, m.mainTx)
            .Add("normalTx", TStr, m.normalTx)
            .Add("detailAlbedoTx", TStr, m.detailAlbedoTx)
            .Add("metallicTx", TStr, m.metallicTx)
            .Add("smoothness", TFloat, m.smoothness)
            .Add("smoothnessMetallic", TFloat, m.smoothnessMetallic)
            .Add("metallic", TFloat, m.metallic)
            .Add("normalScale", TFloat, m.normalScale)
            .Add("txOffset", Own(nameof(SerializableVector3)), Vec(m.txOffset))
            .Add("txScale", Own(nameof(SerializableVector3)), Vec(m.txScale))
            .Add("isEmission", TBool, m.isEmission)
            .Add("isSpecularHighlight", TBool, m.isSpecularHighlight)
            .Add("isReflection", TBool, m.isReflection)
            .Add("emissionColor", Own(nameof(SerializableColor)), Color(m.emissionColor))
            .Add("userTexturePng", TBytes, Bytes(m.userTexturePng))
            .Add("version", TBytes, Bytes(m.version)));

        /// <summary>
        /// The array is remembered as an object of its own, apart from the materials in it, so two
        /// decorations with the same array keep one. A null entry stays null at its index, which
        /// keeps the positions of the others.
        /// </summary>
        NrbfClassArray? Materials(MaterialData?[]? arr) => arr is null ? null : Once(arr, () =>
            new NrbfClassArray(nameof(MaterialData), OWN_LIBRARY, arr.Select(m => (object?)Material(m)).ToArray()));

        /// <summary>
        /// If childMaterials and childMaterials2 are the same array, both members point to one
        /// node, and the reader gives them one array again.
        /// </summary>
        NrbfClass? Deco(DecoElementData? e) => e is null ? null : Once(e, () => new NrbfClass(nameof(DecoElementData), OWN_LIBRARY)
            .Add("decoName", TStr, e.decoName)
            .Add("childObject", TStr, e.childObject)
            .Add("childMaterials", Own("MaterialData[]"), Materials(e.childMaterials))
            .Add("childMaterials2", Own("MaterialData[]"), Materials(e.childMaterials2))
            .Add("letters", TStr, e.letters)
            .Add("childCount", TInt, e.childCount)
            .Add("allowChild3dRotation", TBool, e.allowChild3dRotation)
            .Add("allowChildStretch", TBool, e.allowChildStretch)
            .Add("childScale", TFloat, e.childScale)
            .Add("childHeight", TFloat, e.childHeight));

        /// <summary>
        /// The node mirrors the private fields of the .NET list: its backing array, the number of
        /// entries in use and its change counter.
        /// </summary>
        NrbfClass? DecoList(List<DecoElementData?>? list) => list is null ? null : Once(list, () =>
        {
            // The array takes the list's capacity, not its count, so the spare slots stay null.
            // Three decorations in a list of capacity 4 give four slots, the last one null, and a
            // _size of 3.
            var items = new object?[list.Capacity];
            for (var i = 0; i < list.Count; i++) items[i] = Deco(list[i]);
            // The change counter only has meaning for a list in memory, so it is written as 0, and
            // the reader passes over it.
            return new NrbfClass(DECO_LIST, null)
                .Add("_items", Own("DecoElementData[]"), new NrbfClassArray(nameof(DecoElementData), OWN_LIBRARY, items))
                .Add("_size", TInt, list.Count)
                .Add("_version", TInt, 0);
        });

        /// <summary>
        /// Same layout as DecoList, but the entries are put in directly, because texts do not go
        /// through Once.
        /// </summary>
        NrbfClass? StringList(List<string?>? list) => list is null ? null : Once(list, () =>
        {
            var items = new string?[list.Capacity];
            for (var i = 0; i < list.Count; i++) items[i] = list[i];
            return new NrbfClass(STRING_LIST, null)
                .Add("_items", MemberType.StringArray, new NrbfStringArray(items))
                .Add("_size", TInt, list.Count)
                .Add("_version", TInt, 0);
        });

        /// <summary>
        /// The lists are written as they are, null included, without comparing their lengths; that
        /// comparison belongs to the recipe's IsValid.
        /// </summary>
        NrbfClass? Recipe(SlimeRecipeData? r) => r is null ? null : Once(r, () => new NrbfClass(nameof(SlimeRecipeData), OWN_LIBRARY)
            .Add("proto", TStr, r.proto)
            .Add("color", TStr, r.color)
            .Add("decos", MemberType.SystemClass(STRING_LIST), StringList(r.decos))
            .Add("decoColors", MemberType.SystemClass(STRING_LIST), StringList(r.decoColors))
            .Add("decoLetters", MemberType.SystemClass(STRING_LIST), StringList(r.decoLetters))
            .Add("decoColorsReal", MemberType.SystemClass(STRING_LIST), StringList(r.decoColorsReal)));

        /// <summary>
        /// Builds the root node. It does not go through Once, because nothing below it refers back
        /// to the SlimeData. The reader finds members by name, so it does not depend on the order
        /// used here.
        /// </summary>
        public NrbfClass Slime(SlimeData d)
        {
            var color = Own(nameof(SerializableColor));
            var audio = Own(nameof(AudioSourceData));
            var light = Own(nameof(LightData));
            var vib = Own(nameof(VibrationType));
            var mat = Own(nameof(MaterialData));
            return new NrbfClass(nameof(SlimeData), OWN_LIBRARY)
                .Add("version", TBytes, Bytes(d.version))
                .Add("slimeUUID", TStr, d.slimeUUID)
                .Add("ambientLightColor", color, Color(d.ambientLightColor))
                .Add("specialEffect", Own(nameof(SpecialEffect)), Enum(nameof(SpecialEffect), OWN_LIBRARY, (int)d.specialEffect))
                .Add("overrideTextureHue", TBool, d.overrideTextureHue)
                .Add("textureHue", TFloat, d.textureHue)
                .Add("textureOverrideColor", color, Color(d.textureOverrideColor))
                .Add("applyInitialForces", TBool, d.applyInitialForces)
                .Add("refractionLevel", TFloat, d.refractionLevel)
                .Add("reflectionMap", TStr, d.reflectionMap)
                .Add("reflectionIntensity", TFloat, d.reflectionIntensity)
                .Add("velocityDecay", TFloat, d.velocityDecay)
                .Add("stretchFactor", TFloat, d.stretchFactor)
                .Add("tightnessFactor", TFloat, d.tightnessFactor)
                .Add("physicsSpeed", TFloat, d.physicsSpeed)
                .Add("materialStickiness", TFloat, d.materialStickiness)
                .Add("pokeEffect", TFloat, d.pokeEffect)
                .Add("relativeMovementConstraint", TFloat, d.relativeMovementConstraint)
                .Add("fingerPressStrength", TFloat, d.fingerPressStrength)
                .Add("isFixedDuringSwipe", TBool, d.isFixedDuringSwipe)
                .Add("flipProtectionLevel", Own(nameof(FlipProtectionLevel)), Enum(nameof(FlipProtectionLevel), OWN_LIBRARY, (int)d.flipProtectionLevel))
                .Add("fingerRadius", TFloat, d.fingerRadius)
                .Add("fingerStrength", TFloat, d.fingerStrength)
                .Add("shadowEnhancementFactor", TFloat, d.shadowEnhancementFactor)
                .Add("shadowEnhancementThreshold", TFloat, d.shadowEnhancementThreshold)
                .Add("isStickyBubble", TBool, d.isStickyBubble)
                .Add("bubbleFrequency", TFloat, d.bubbleFrequency)
                .Add("audioMove", audio, Audio(d.audioMove))
                .Add("audioStart", audio, Audio(d.audioStart))
                .Add("audioStop", audio, Audio(d.audioStop))
                .Add("audioBubble", audio, Audio(d.audioBubble))
                .Add("vibrationStart", vib, Enum(nameof(VibrationType), OWN_LIBRARY, (int)d.vibrationStart))
                .Add("vibrationMove", vib, Enum(nameof(VibrationType), OWN_LIBRARY, (int)d.vibrationMove))
                .Add("vibrationEnd", vib, Enum(nameof(VibrationType), OWN_LIBRARY, (int)d.vibrationEnd))
                .Add("vibrationMoveDistance", TFloat, d.vibrationMoveDistance)
                .Add("movementSoundDecayDuration", TFloat, d.movementSoundDecayDuration)
                .Add("isStartAudioPlaying", TBool, d.isStartAudioPlaying)
                .Add("lightData", light, Light(d.lightData))
                .Add("childLightData", light, Light(d.childLightData))
                .Add("hasLightData", TBool, d.hasLightData)
                .Add("lightType", MemberType.Class(LIGHT_TYPE, ENGINE_LIBRARY), Enum(LIGHT_TYPE, ENGINE_LIBRARY, (int)d.lightType))
                .Add("lightIntensity", TFloat, d.lightIntensity)
                .Add("lightColor", color, Color(d.lightColor))
                .Add("lightLocalPos", Own(nameof(SerializableVector3)), Vec(d.lightLocalPos))
                .Add("lightLocalRotation", Own(nameof(SerializableQuaternion)), Quat(d.lightLocalRotation))
                .Add("childObject", TStr, d.childObject)
                .Add("childMaterials", Own("MaterialData[]"), Materials(d.childMaterials))
                .Add("childCount", TInt, d.childCount)
                .Add("allowChild3dRotation", TBool, d.allowChild3dRotation)
                .Add("allowChildStretch", TBool, d.allowChildStretch)
                .Add("childScale", TFloat, d.childScale)
                .Add("childHeight", TFloat, d.childHeight)
                .Add("slimeMat1", mat, Material(d.slimeMat1))
                .Add("slimeMat2", mat, Material(d.slimeMat2))
                .Add("decoData", MemberType.SystemClass(DECO_LIST), DecoList(d.decoData))
                .Add("canisterID", TStr, d.canisterID)
                .Add("recipeData", Own(nameof(SlimeRecipeData)), Recipe(d.recipeData));
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads the record from a stream's object graph. Upgrade steps are not run here.</summary>
    public static SlimeData FromGraph(NrbfObject root) => new GraphReader().Slime(root);

    /// <summary>
    /// Rebuilds one record from a graph. A member that holds an object is checked twice: Expect
    /// tests the type it is declared with, then ClassOf or a pattern tests the object it really
    /// holds, since the graph states the two separately and they may disagree.
    /// </summary>
    sealed class GraphReader
    {
        /// <summary>
        /// Results of the nodes that are finished, while inProgress holds those whose mapping has
        /// begun. A node stays in inProgress when its mapping throws, which has no later effect
        /// because FromGraph makes a new reader for each record.
        /// </summary>
        readonly Dictionary<NrbfObject, object> done = new(ReferenceEqualityComparer.Instance);
        readonly HashSet<NrbfObject> inProgress = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw Fail" in
        /// a switch arm or after "??", where an expression is needed.
        /// </summary>
        static SlimeFormatException Fail(string message) => new(message);

        static bool IsOwn(string? lib) => NrbfNames.SimpleLibraryName(lib) == OwnSimple;

        /// <summary>Maps a shared object once; a reference back into an object being mapped is a cycle.</summary>
        T Shared<T>(NrbfObject node, Func<T> map) where T : class
        {
            // Finished nodes are looked up first, so a second reference gets the same object and
            // is not taken for a cycle. A material used by two decorations is mapped for the first
            // and found here for the second.
            if (done.TryGetValue(node, out var v))
                return v as T ?? throw Fail("Object " + node.Id + " is used as two different kinds");
            // Add answers false when the node is still being mapped, which means its own members
            // have led back to it. Without this test a loop of references would recurse until the
            // stack ran out.
            if (!inProgress.Add(node)) throw Fail("Cycle in the slime stream at object " + node.Id);
            var result = map();
            inProgress.Remove(node);
            done[node] = result;
            return result;
        }

        /// <summary>
        /// Tests the declaration of a member, not its value. Kind and primitive type must be equal
        /// in each case; a class must also agree in its name and simple library name, and a system
        /// class in its normalised name. For texts and byte arrays the first two comparisons settle
        /// it.
        /// </summary>
        static void Expect(NrbfMember m, MemberType expected, string owner)
        {
            var t = m.Type;
            var ok = t.Kind == expected.Kind && t.Primitive == expected.Primitive && expected.Kind switch
            {
                BinaryType.Class => t.ClassName == expected.ClassName
                    && NrbfNames.SimpleLibraryName(t.Library) == NrbfNames.SimpleLibraryName(expected.Library),
                BinaryType.SystemClass => NrbfNames.NormalizeTypeName(t.ClassName!) == NrbfNames.NormalizeTypeName(expected.ClassName!),
                _ => true,
            };
            if (!ok) throw Fail($"{owner}.{m.Name} is declared as {t}, expected {expected}");
        }

        /// <summary>
        /// Returns the value as a class node when its own type name and library are the expected
        /// ones. Null fails as well, so a colour, vector or enumeration must have a value if its
        /// member is there; members that may be null go through Ref.
        /// </summary>
        static NrbfClass ClassOf(NrbfMember m, string owner, string cls, bool own = true)
        {
            if (m.Value is NrbfClass c && c.TypeName == cls && (own ? IsOwn(c.Library) : NrbfNames.SimpleLibraryName(c.Library) == EngineSimple))
                return c;
            throw Fail($"{owner}.{m.Name} holds {Describe(m.Value)}, expected {cls}");
        }

        /// <summary>
        /// Names the kind of a value for error messages, without quoting a text's content.
        /// NrbfClass has to be tested before NrbfObject, the more general type, so that the class
        /// name can be given.
        /// </summary>
        static string Describe(object? v) => v switch
        {
            null => "null",
            NrbfClass c => "class " + c.TypeName,
            NrbfObject o => o.GetType().Name,
            string => "a text",
            _ => v.GetType().Name,
        };

        /// <summary>
        /// Expect must run before the cast: it turns a wrong declaration into a
        /// SlimeFormatException that names the member, where the cast alone would fail without
        /// saying which one it was. Int and Float work the same way.
        /// </summary>
        static bool Bool(NrbfMember m, string owner) { Expect(m, TBool, owner); return (bool)m.Value!; }
        static int Int(NrbfMember m, string owner) { Expect(m, TInt, owner); return (int)m.Value!; }
        static float Float(NrbfMember m, string owner) { Expect(m, TFloat, owner); return (float)m.Value!; }

        /// <summary>
        /// Null is a valid text here. Callers that store it in a non-nullable field add the
        /// null-forgiving operator, which only quiets the compiler, so such a field can still be
        /// null afterwards.
        /// </summary>
        static string? Str(NrbfMember m, string owner)
        {
            Expect(m, TStr, owner);
            return m.Value switch
            {
                null => null,
                string s => s,
                _ => throw Fail($"{owner}.{m.Name} holds {Describe(m.Value)}, expected a text"),
            };
        }

        /// <summary>
        /// Going through Shared gives members that refer to one array node the same byte array.
        /// SlimeLimits uses that identity to pass over a picture it has already seen without
        /// hashing it again.
        /// </summary>
        byte[]? Bytes(NrbfMember m, string owner)
        {
            Expect(m, TBytes, owner);
            return m.Value switch
            {
                null => null,
                NrbfPrimitiveArray { ElementType: PrimitiveType.Byte } a => Shared(a, () => a.Raw),
                _ => throw Fail($"{owner}.{m.Name} holds {Describe(m.Value)}, expected a byte array"),
            };
        }

        /// <summary>
        /// Puts each component in the slot its name has in names, so the order in the stream does
        /// not matter: with r, g, b, a the member b has index 2 and goes to into[2]. Other names
        /// give −1 and are passed over. The span needs at least as many slots as there are names.
        /// </summary>
        static void Floats(NrbfClass c, Span<float> into, params string[] names)
        {
            foreach (var m in c.Members)
            {
                var i = Array.IndexOf(names, m.Name);
                if (i >= 0) into[i] = Float(m, c.TypeName);
            }
        }

        static SerializableColor Color(NrbfMember m, string owner)
        {
            Expect(m, Own(nameof(SerializableColor)), owner);
            Span<float> f = stackalloc float[4];
            // The order of these names decides which slot each component lands in, so it must
            // match the constructor arguments on the next line. Vec and Quat follow the same rule.
            Floats(ClassOf(m, owner, nameof(SerializableColor)), f, "r", "g", "b", "a");
            return new SerializableColor(f[0], f[1], f[2], f[3]);
        }

        static SerializableVector3 Vec(NrbfMember m, string owner)
        {
            Expect(m, Own(nameof(SerializableVector3)), owner);
            Span<float> f = stackalloc float[3];
            Floats(ClassOf(m, owner, nameof(SerializableVector3)), f, "x", "y", "z");
            return new SerializableVector3(f[0], f[1], f[2]);
        }

        static SerializableQuaternion Quat(NrbfMember m, string owner)
        {
            Expect(m, Own(nameof(SerializableQuaternion)), owner);
            Span<float> f = stackalloc float[4];
            Floats(ClassOf(m, owner, nameof(SerializableQuaternion)), f, "x", "y", "z", "w");
            return new SerializableQuaternion(f[0], f[1], f[2], f[3]);
        }

        /// <summary>
        /// The reverse of the builder's Enum: checks the declaration and the node, then takes the
        /// number out for the caller to cast. A node without the member value__ gives 0.
        /// </summary>
        static int EnumValue(NrbfMember m, string owner, string cls, bool own = true)
        {
            Expect(m, MemberType.Class(cls, own ? OWN_LIBRARY : ENGINE_LIBRARY), owner);
            var c = ClassOf(m, owner, cls, own);
            var value = 0;
            foreach (var vm in c.Members) if (vm.Name == "value__") value = Int(vm, cls);
            return value;
        }

        /// <summary>
        /// With own set to false, both the declared type and the node are compared with the
        /// engine's library.
        /// </summary>
        static LightType LightTypeOf(NrbfMember m, string owner) => (LightType)EnumValue(m, owner, LIGHT_TYPE, own: false);

        /// <summary>
        /// The declaration is tested before the null check, so a null under a wrong declaration
        /// still fails. The node is returned unmapped; the callers take it through Shared.
        /// </summary>
        NrbfClass? Ref(NrbfMember m, string owner, string cls)
        {
            Expect(m, Own(cls), owner);
            return m.Value is null ? null : ClassOf(m, owner, cls);
        }

        AudioSourceData? Audio(NrbfMember m, string owner)
        {
            var c = Ref(m, owner, nameof(AudioSourceData));
            if (c is null) return null;
            return Shared(c, () =>
            {
                // The object starts with zero and null fields, and the loop fills in what the
                // stream has. A sound without a pitch member therefore ends with pitch 0.
                var a = Blank<AudioSourceData>();
                foreach (var x in c.Members)
                {
                    switch (x.Name)
                    {
                        case "clipName": a.clipName = Str(x, c.TypeName)!; break;
                        case "pitch": a.pitch = Float(x, c.TypeName); break;
                        case "volume": a.volume = Float(x, c.TypeName); break;
                        case "version": a.version = Bytes(x, c.TypeName)!; break;
                    }
                }
                return a;
            });
        }

        LightData? Light(NrbfMember m, string owner)
        {
            var c = Ref(m, owner, nameof(LightData));
            if (c is null) return null;
            // When lightData and childLightData refer to one node, both fields receive the same
            // LightData object.
            return Shared(c, () =>
            {
                var l = Blank<LightData>();
                foreach (var x in c.Members)
                {
                    switch (x.Name)
                    {
                        case "isActive": l.isActive = Bool(x, c.TypeName); break;
                        case "lightType": l.lightType = LightTypeOf(x, c.TypeName); break;
                        case "lightIntensity": l.lightIntensity = Float(x, c.TypeName); break;
                        case "lightColor": l.lightColor = Color(x, c.TypeName); break;
                        case "lightLocalPos": l.lightLocalPos = Vec(x, c.TypeName); break;
                        case "lightLocalRotation": l.lightLocalRotation = Quat(x, c.TypeName); break;
                        case "version": l.version = Bytes(x, c.TypeName)!; break;
                    }
                }
                return l;
            });
        }

        /// <summary>
        /// The caller must already have checked the class name and library of the node:
        /// MaterialMember does so through Ref, and Materials in its switch. A member without a case
        /// below is passed over before its type is tested.
        /// </summary>
        MaterialData Material(NrbfClass c) => Shared(c, () =>
        {
            var t = c.TypeName;
            var d = Blank<MaterialData>();
            foreach (var x in c.Members)
            {
                switch (x.Name)
                {
                    case "name": d.name = Str(x, t)!; break;
                    case "color": d.color = Color(x, t); break;
                    case "mainTx": d.mainTx = Str(x, t)!; break;
                    case "normalTx": d.normalTx = Str(x, t)!; break;
                    case "detailAlbedoTx": d.detailAlbedoTx = Str(x, t)!; break;
                    case "metallicTx": d.metallicTx = Str(x, t)!; break;
                    case "smoothness": d.smoothness = Float(x, t); break;
                    case "smoothnessMetallic": d.smoothnessMetallic = Float(x, t); break;
                    case "metallic": d.metallic = Float(x, t); break;
                    case "normalScale": d.normalScale = Float(x, t); break;
                    case "txOffset": d.txOffset = Vec(x, t); break;
                    case "txScale": d.txScale = Vec(x, t); break;
                    case "isEmission": d.isEmission = Bool(x, t); break;
                    case "isSpecularHighlight": d.isSpecularHighlight = Bool(x, t); break;
                    case "isReflection": d.isReflection = Bool(x, t); break;
                    case "emissionColor": d.emissionColor = Color(x, t); break;
                    case "userTexturePng": d.userTexturePng = Bytes(x, t); break;
                    case "version": d.version = Bytes(x, t)!; break;
                }
            }
            return d;
        });

        MaterialData? MaterialMember(NrbfMember m, string owner)
        {
            var c = Ref(m, owner, nameof(MaterialData));
            return c is null ? null : Material(c);
        }

        MaterialData?[]? Materials(NrbfMember m, string owner)
        {
            Expect(m, Own("MaterialData[]"), owner);
            // Null stays null, while an array without entries becomes an empty array, so the two
            // remain distinct after reading.
            if (m.Value is null) return null;
            // The declaration was tested above; this tests what the array itself gives as its
            // element class and library.
            if (m.Value is not NrbfClassArray arr || arr.ElementClass != nameof(MaterialData) || !IsOwn(arr.Library))
                throw Fail($"{owner}.{m.Name} holds {Describe(m.Value)}, expected MaterialData[]");
            return Shared(arr, () =>
            {
                var result = new MaterialData?[arr.Items.Length];
                for (var i = 0; i < result.Length; i++)
                {
                    // Each entry is tested too, since the array's stated element class does not
                    // prove what its entries are. A null entry keeps its index.
                    result[i] = arr.Items[i] switch
                    {
                        null => null,
                        NrbfClass c when c.TypeName == nameof(MaterialData) && IsOwn(c.Library) => Material(c),
                        var other => throw Fail("MaterialData[] holds " + Describe(other)),
                    };
                }
                return result;
            });
        }

        /// <summary>
        /// DecoList checks the class and library before calling this. A decoration listed twice is
        /// mapped once and appears as the same object in both entries: SlimeNames.CheckRecord then
        /// checks it once, while SlimeLimits counts its copies for each entry.
        /// </summary>
        DecoElementData Deco(NrbfClass c) => Shared(c, () =>
        {
            var t = c.TypeName;
            var e = Blank<DecoElementData>();
            foreach (var x in c.Members)
            {
                switch (x.Name)
                {
                    case "decoName": e.decoName = Str(x, t)!; break;
                    case "childObject": e.childObject = Str(x, t)!; break;
                    case "childMaterials": e.childMaterials = Materials(x, t); break;
                    case "childMaterials2": e.childMaterials2 = Materials(x, t); break;
                    case "letters": e.letters = Str(x, t)!; break;
                    case "childCount": e.childCount = Int(x, t); break;
                    case "allowChild3dRotation": e.allowChild3dRotation = Bool(x, t); break;
                    case "allowChildStretch": e.allowChildStretch = Bool(x, t); break;
                    case "childScale": e.childScale = Float(x, t); break;
                    case "childHeight": e.childHeight = Float(x, t); break;
                }
            }
            return e;
        });

        /// <summary>The used part of a list's element array, keeping the array's length as capacity.</summary>
        static (object?[] items, int size) ListParts(NrbfClass list, MemberType itemsType, Func<NrbfMember, object?[]> items)
        {
            // Both values are gathered before they are compared, so their order in the stream does
            // not matter. A list without _items counts as empty: it passes with _size 0 and fails
            // with _size 2.
            object?[]? arr = null;
            var size = 0;
            foreach (var x in list.Members)
            {
                switch (x.Name)
                {
                    case "_items": Expect(x, itemsType, "List"); arr = x.Value is null ? null : items(x); break;
                    case "_size": size = Int(x, "List"); break;
                }
            }
            arr ??= Array.Empty<object?>();
            // The array may be longer than the used part, but not shorter: size 3 fits four slots,
            // size 5 does not. The loops of both callers rely on this to stay inside the array.
            if (size < 0 || size > arr.Length) throw Fail("List size " + size + " does not fit its " + arr.Length + " entries");
            return (arr, size);
        }

        List<DecoElementData?>? DecoList(NrbfMember m, string owner)
        {
            Expect(m, MemberType.SystemClass(DECO_LIST), owner);
            if (m.Value is null) return null;
            // A list is a system class, so its node must have no library, just as the builder
            // makes it.
            if (m.Value is not NrbfClass list || list.Library is not null || NrbfNames.NormalizeTypeName(list.TypeName) != DecoListNorm)
                throw Fail($"{owner}.{m.Name} holds {Describe(m.Value)}, expected a decoration list");
            return Shared(list, () =>
            {
                // ListParts calls this function only when _items is not null and its declared type
                // has passed, so what remains to be tested is the array object.
                var (items, size) = ListParts(list, Own("DecoElementData[]"), x =>
                    x.Value is NrbfClassArray a && a.ElementClass == nameof(DecoElementData) && IsOwn(a.Library)
                        ? a.Items
                        : throw Fail("Decoration list holds " + Describe(x.Value)));
                // Taking the capacity from the stored array lets a record be written again with
                // the same number of slots: four slots with three entries become a list of
                // capacity 4 and count 3.
                var result = new List<DecoElementData?>(items.Length);
                // Only the first size slots are entries; the spare ones after them are left
                // unread.
                for (var i = 0; i < size; i++)
                {
                    result.Add(items[i] switch
                    {
                        null => null,
                        NrbfClass c when c.TypeName == nameof(DecoElementData) && IsOwn(c.Library) => Deco(c),
                        var other => throw Fail("Decoration list holds " + Describe(other)),
                    });
                }
                return result;
            });
        }

        List<string?>? StringList(NrbfMember m, string owner)
        {
            Expect(m, MemberType.SystemClass(STRING_LIST), owner);
            if (m.Value is null) return null;
            if (m.Value is not NrbfClass list || list.Library is not null || NrbfNames.NormalizeTypeName(list.TypeName) != StringListNorm)
                throw Fail($"{owner}.{m.Name} holds {Describe(m.Value)}, expected a text list");
            return Shared(list, () =>
            {
                var (items, size) = ListParts(list, MemberType.StringArray, x =>
                    x.Value is NrbfStringArray a ? a.Items : throw Fail("Text list holds " + Describe(x.Value)));
                var result = new List<string?>(items.Length);
                // ListParts works on object arrays so that it can serve both kinds of list, which
                // is why the entries are cast back to text here.
                for (var i = 0; i < size; i++) result.Add((string?)items[i]);
                return result;
            });
        }

        SlimeRecipeData? Recipe(NrbfMember m, string owner)
        {
            var c = Ref(m, owner, nameof(SlimeRecipeData));
            if (c is null) return null;
            return Shared(c, () =>
            {
                // Unlike the classes made with Blank, a recipe runs its constructor, so a member
                // the stream lacks keeps the value set there.
                var r = new SlimeRecipeData();
                foreach (var x in c.Members)
                {
                    switch (x.Name)
                    {
                        case "proto": r.proto = Str(x, c.TypeName); break;
                        case "color": r.color = Str(x, c.TypeName); break;
                        case "decos": r.decos = StringList(x, c.TypeName); break;
                        case "decoColors": r.decoColors = StringList(x, c.TypeName); break;
                        case "decoLetters": r.decoLetters = StringList(x, c.TypeName); break;
                        case "decoColorsReal": r.decoColorsReal = StringList(x, c.TypeName); break;
                    }
                }
                return r;
            });
        }

        /// <summary>
        /// Makes an object without running its constructor or field initialisers, so its fields
        /// begin as 0, false or null. Defaults set in the class do not appear for members the
        /// stream lacks, and a field declared as non-null can be null until its member is read.
        /// </summary>
        static T Blank<T>() where T : class => (T)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T));

        public SlimeData Slime(NrbfObject root)
        {
            // No member declares the root, so there is nothing for Expect to test; its class name
            // and library are compared directly.
            if (root is not NrbfClass c || c.TypeName != nameof(SlimeData) || !IsOwn(c.Library))
                throw Fail("The stream's root is " + Describe(root) + ", not a SlimeData");
            inProgress.Add(c);
            const string t = nameof(SlimeData);
            // Members that the stream lacks keep what CreateBlank put in them.
            var d = SlimeData.CreateBlank();
            foreach (var x in c.Members)
            {
                // A name without a case is skipped and not reported, so renaming a case would drop
                // that member from existing files without an error.
                switch (x.Name)
                {
                    case "version": d.version = Bytes(x, t)!; break;
                    case "slimeUUID": d.slimeUUID = Str(x, t)!; break;
                    case "ambientLightColor": d.ambientLightColor = Color(x, t); break;
                    // EnumValue returns a plain number because it serves several enumerations; the
                    // class name passed in makes sure that the node belongs to this one.
                    case "specialEffect": d.specialEffect = (SpecialEffect)EnumValue(x, t, nameof(SpecialEffect)); break;
                    case "overrideTextureHue": d.overrideTextureHue = Bool(x, t); break;
                    case "textureHue": d.textureHue = Float(x, t); break;
                    case "textureOverrideColor": d.textureOverrideColor = Color(x, t); break;
                    case "applyInitialForces": d.applyInitialForces = Bool(x, t); break;
                    case "refractionLevel": d.refractionLevel = Float(x, t); break;
                    case "reflectionMap": d.reflectionMap = Str(x, t)!; break;
                    case "reflectionIntensity": d.reflectionIntensity = Float(x, t); break;
                    case "velocityDecay": d.velocityDecay = Float(x, t); break;
                    case "stretchFactor": d.stretchFactor = Float(x, t); break;
                    case "tightnessFactor": d.tightnessFactor = Float(x, t); break;
                    case "physicsSpeed": d.physicsSpeed = Float(x, t); break;
                    case "materialStickiness": d.materialStickiness = Float(x, t); break;
                    case "pokeEffect": d.pokeEffect = Float(x, t); break;
                    case "relativeMovementConstraint": d.relativeMovementConstraint = Float(x, t); break;
                    case "fingerPressStrength": d.fingerPressStrength = Float(x, t); break;
                    case "isFixedDuringSwipe": d.isFixedDuringSwipe = Bool(x, t); break;
                    case "flipProtectionLevel": d.flipProtectionLevel = (FlipProtectionLevel)EnumValue(x, t, nameof(FlipProtectionLevel)); break;
                    case "fingerRadius": d.fingerRadius = Float(x, t); break;
                    case "fingerStrength": d.fingerStrength = Float(x, t); break;
                    case "shadowEnhancementFactor": d.shadowEnhancementFactor = Float(x, t); break;
                    case "shadowEnhancementThreshold": d.shadowEnhancementThreshold = Float(x, t); break;
                    case "isStickyBubble": d.isStickyBubble = Bool(x, t); break;
                    case "bubbleFrequency": d.bubbleFrequency = Float(x, t); break;
                    // The four sounds can refer to one node. Their fields then hold the same
                    // object, and a change made through one field shows in the others.
                    case "audioMove": d.audioMove = Audio(x, t); break;
                    case "audioStart": d.audioStart = Audio(x, t); break;
                    case "audioStop": d.audioStop = Audio(x, t); break;
                    case "audioBubble": d.audioBubble = Audio(x, t); break;
                    case "vibrationStart": d.vibrationStart = (VibrationType)EnumValue(x, t, nameof(VibrationType)); break;
                    case "vibrationMove": d.vibrationMove = (VibrationType)EnumValue(x, t, nameof(VibrationType)); break;
                    case "vibrationEnd": d.vibrationEnd = (VibrationType)EnumValue(x, t, nameof(VibrationType)); break;
                    case "vibrationMoveDistance": d.vibrationMoveDistance = Float(x, t); break;
                    case "movementSoundDecayDuration": d.movementSoundDecayDuration = Float(x, t); break;
                    case "isStartAudioPlaying": d.isStartAudioPlaying = Bool(x, t); break;
                    case "lightData": d.lightData = Light(x, t); break;
                    case "childLightData": d.childLightData = Light(x, t); break;
                    case "hasLightData": d.hasLightData = Bool(x, t); break;
                    // The record has these single light members beside lightData and
                    // childLightData. Each is read as found, and none is worked out from another
                    // here.
                    case "lightType": d.lightType = LightTypeOf(x, t); break;
                    case "lightIntensity": d.lightIntensity = Float(x, t); break;
                    case "lightColor": d.lightColor = Color(x, t); break;
                    case "lightLocalPos": d.lightLocalPos = Vec(x, t); break;
                    case "lightLocalRotation": d.lightLocalRotation = Quat(x, t); break;
                    case "childObject": d.childObject = Str(x, t); break;
                    case "childMaterials": d.childMaterials = Materials(x, t); break;
                    case "childCount": d.childCount = Int(x, t); break;
                    case "allowChild3dRotation": d.allowChild3dRotation = Bool(x, t); break;
                    case "allowChildStretch": d.allowChildStretch = Bool(x, t); break;
                    case "childScale": d.childScale = Float(x, t); break;
                    case "childHeight": d.childHeight = Float(x, t); break;
                    // Materials from here, from childMaterials and from the decorations all go
                    // through the same Shared lookup, so one that is used in several of these
                    // places stays a single object.
                    case "slimeMat1": d.slimeMat1 = MaterialMember(x, t); break;
                    case "slimeMat2": d.slimeMat2 = MaterialMember(x, t); break;
                    case "decoData": d.decoData = DecoList(x, t); break;
                    case "canisterID": d.canisterID = Str(x, t)!; break;
                    // Only the types are checked here. Whether the catalogue knows the base, the
                    // colour and the decorations is left to the recipe's IsValid.
                    case "recipeData": d.recipeData = Recipe(x, t); break;
                }
            }
            return d;
        }
    }
}
