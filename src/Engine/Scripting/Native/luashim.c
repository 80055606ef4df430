/*
 * The bridge's C closures. A managed callback may not raise a Lua error itself (the long jump
 * would cross managed frames), so it returns a negative count with the message on top and the
 * closure here raises it once the managed frame is gone: nothing but this C frame lies between
 * lua_error and the protected call that catches it.
 *
 * No Lua header is needed: the Lua entry points are handed over by address at start-up, taken
 * from the same library the runtime loaded, so this file never depends on symbol resolution.
 */
#include <stdint.h>
#include <stddef.h>

typedef struct lua_State lua_State;

#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define TYPE_NUMBER 3
#define TYPE_STRING 4
#define TYPE_FUNCTION 6

#define EXPORT __attribute__((visibility("default")))

/* The managed entry: runs member `packed` on the stack it is given; a negative count means "raise the top". */
typedef int (*entry_fn)(lua_State *l, int64_t packed);

static entry_fn entry;
static int (*p_error)(lua_State *l);
static void (*p_where)(lua_State *l, int level);
static void (*p_concat)(lua_State *l, int n);
static void (*p_rotate)(lua_State *l, int index, int n);
static void (*p_pushvalue)(lua_State *l, int index);
static int (*p_rawget)(lua_State *l, int index);
static int64_t (*p_tointegerx)(lua_State *l, int index, int *isnum);
static int (*p_type)(lua_State *l, int index);
static const char *(*p_pushfstring)(lua_State *l, const char *format, ...);
static const char *(*p_tolstring)(lua_State *l, int index, size_t *length);

/* Order of the addresses handed to shim_init. */
enum { F_ENTRY, F_ERROR, F_WHERE, F_CONCAT, F_ROTATE, F_PUSHVALUE, F_RAWGET, F_TOINTEGERX, F_TYPE,
       F_PUSHFSTRING, F_TOLSTRING, F_COUNT };

/*
 * Takes the managed entry and the Lua entry points; returns how many it expects so a mismatch
 * shows, or -1 when another copy of the managed code (a second load context) took it first:
 * that copy's closures would reach the wrong environments, so the newcomer keeps its wrappers.
 */
EXPORT int shim_init(void *const *functions, int count)
{
    if (count != F_COUNT) {
        return F_COUNT;
    }

    if (entry != NULL && entry != (entry_fn)functions[F_ENTRY]) {
        return -1;
    }

    entry = (entry_fn)functions[F_ENTRY];
    p_error = (int (*)(lua_State *))functions[F_ERROR];
    p_where = (void (*)(lua_State *, int))functions[F_WHERE];
    p_concat = (void (*)(lua_State *, int))functions[F_CONCAT];
    p_rotate = (void (*)(lua_State *, int, int))functions[F_ROTATE];
    p_pushvalue = (void (*)(lua_State *, int))functions[F_PUSHVALUE];
    p_rawget = (int (*)(lua_State *, int))functions[F_RAWGET];
    p_tointegerx = (int64_t (*)(lua_State *, int, int *))functions[F_TOINTEGERX];
    p_type = (int (*)(lua_State *, int))functions[F_TYPE];
    p_pushfstring = (const char *(*)(lua_State *, const char *, ...))functions[F_PUSHFSTRING];
    p_tolstring = (const char *(*)(lua_State *, int, size_t *))functions[F_TOLSTRING];
    return F_COUNT;
}

/* Raises the value on top, with the caller's position in front of a string as error(message, 2) does in a wrapper. */
static int raise_top(lua_State *l)
{
    if (p_type(l, -1) == TYPE_STRING) {
        p_where(l, 1);
        p_rotate(l, -2, 1);
        p_concat(l, 2);
    }

    return p_error(l);
}

static int run(lua_State *l, int64_t packed)
{
    int n = entry(l, packed);
    return n < 0 ? raise_top(l) : n;
}

/* A member closure: upvalue 1 is the packed environment and member id. */
EXPORT int shim_call(lua_State *l)
{
    return run(l, p_tointegerx(l, UPVALUE(1), NULL));
}

/*
 * __index of a native type: upvalue 1 maps a name to a method closure (returned as it is) or to
 * a getter's packed id (run on the stack as it is: the object, the key, the id). Other keys read as nil.
 */
EXPORT int shim_index(lua_State *l)
{
    p_pushvalue(l, 2);
    int type = p_rawget(l, UPVALUE(1));
    if (type != TYPE_NUMBER) {
        return 1;
    }

    return run(l, p_tointegerx(l, -1, NULL));
}

/*
 * __newindex of a native type: upvalue 1 maps a name to a setter's packed id, run on the stack
 * as it is (the object, the key, the value, the id); upvalue 2 is the type's name for the error
 * about any other key.
 */
EXPORT int shim_newindex(lua_State *l)
{
    p_pushvalue(l, 2);
    if (p_rawget(l, UPVALUE(1)) != TYPE_NUMBER) {
        const char *key = p_tolstring(l, 2, NULL);
        const char *name = p_tolstring(l, UPVALUE(2), NULL);
        p_pushfstring(l, "'%s' has no writable member '%s'", name, key);
        return raise_top(l);
    }

    return run(l, p_tointegerx(l, -1, NULL));
}
